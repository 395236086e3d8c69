using System.Numerics;
using CamberCity.Platform.Diagnostics;
using Raylib_cs;

namespace CamberCity.Desktop.Benchmark;

/// <summary>
/// What a frame of a given triangle count costs at best: one merged mesh of that many triangles, filling the
/// view once, lit per pixel by one sun and an ambient term (a texture, a vertex colour, a diffuse term; no
/// shadows, sky, fog, transparency or UI), drawn in the game's window with the game's GL state. The frame
/// benchmark divides each scene's frame cost by this one's.
/// </summary>
internal sealed class ReferenceFrame : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 N = normalize(fragNormal);
            float diffuse = max(dot(N, toSun), 0.0);
            finalColor = vec4(albedo.rgb * (ambientColor + sunColor * diffuse), albedo.a);
        }
        """;

    private const float Distance = 10f;
    private const float FieldOfView = 60f;

    private readonly ILog _log;
    private readonly Shader _shader;
    private Material _material;
    private Mesh _mesh;
    private bool _hasMesh;
    private int _triangles = -1;
    private float _aspect;

    public ReferenceFrame(ILog log)
    {
        _log = log;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) _log.Error("benchmark: the reference shader did not compile; the reference draws with Raylib's default shader");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "toSun"), Vector3.Normalize(new Vector3(-0.4f, 0.5f, 0.75f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunColor"), new Vector3(1.0f, 0.86f, 0.7f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientColor"), new Vector3(0.35f, 0.38f, 0.45f), ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Triangles in the mesh last drawn.</summary>
    public int Triangles => _triangles;

    /// <summary>Draws one whole frame (begin to end of drawing) of the merged mesh.</summary>
    public void Draw(int triangles, int width, int height)
    {
        float aspect = (float)width / Math.Max(1, height);
        if (triangles != _triangles || MathF.Abs(aspect - _aspect) > 1e-3f) Rebuild(Math.Max(2, triangles), aspect);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(12, 14, 18, 255));
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, FieldOfView, CameraProjection.Perspective));
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>A grid of cells two triangles each, as near the count as whole rows allow, a little larger than the view.</summary>
    private unsafe void Rebuild(int triangles, float aspect)
    {
        if (_hasMesh) Raylib.UnloadMesh(_mesh);
        int cells = Math.Max(1, triangles / 2);
        int cols = Math.Max(1, (int)MathF.Round(MathF.Sqrt(cells * aspect)));
        int rows = Math.Max(1, cells / cols);
        // 16-bit indices: a finer grid would need chunks, and no scene comes near that many triangles.
        while ((cols + 1) * (rows + 1) > 65535) { cols = Math.Max(1, cols * 9 / 10); rows = Math.Max(1, cells / cols); }
        int vertices = (cols + 1) * (rows + 1);
        int tris = cols * rows * 2;

        float halfH = Distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * 1.04f;
        float halfW = halfH * aspect;
        var m = new Mesh(vertices, tris);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var vs = m.VerticesAs<Vector3>();
        var ns = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var cs = m.ColorsAs<byte>();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                int i = r * (cols + 1) + c;
                float u = (float)c / cols, v = (float)r / rows;
                vs[i] = new Vector3(-halfW + 2f * halfW * u, -halfH + 2f * halfH * v, -Distance);
                // Normals that wander a little, so the light varies over the picture as it does over a street.
                ns[i] = Vector3.Normalize(new Vector3(0.35f * MathF.Sin(c * 0.7f), 0.35f * MathF.Cos(r * 0.9f), 1f));
                uvs[i] = new Vector2(u, v);
                cs[i * 4] = 200;
                cs[i * 4 + 1] = 190;
                cs[i * 4 + 2] = 178;
                cs[i * 4 + 3] = 255;
            }
        var ids = m.IndicesAs<ushort>();
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int a = r * (cols + 1) + c, b = a + 1, d = a + cols + 1, e = d + 1;
                ids[k++] = (ushort)a; ids[k++] = (ushort)b; ids[k++] = (ushort)e;
                ids[k++] = (ushort)a; ids[k++] = (ushort)e; ids[k++] = (ushort)d;
            }
        Raylib.UploadMesh(ref m, false);
        _mesh = m;
        _hasMesh = true;
        _triangles = triangles;
        _aspect = aspect;
        if (Math.Abs(tris - triangles) > triangles / 50 + 2) _log.Info($"benchmark: the reference grid has {tris} triangles for the {triangles} asked");
    }

    public void Dispose()
    {
        if (_hasMesh) Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
    }
}
