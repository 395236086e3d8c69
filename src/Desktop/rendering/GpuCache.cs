using System.Numerics;
using System.Runtime.CompilerServices;
using CamberCity.Platform.Diagnostics;
using Raylib_cs;
using PMesh = CamberCity.Platform.Rendering.Mesh;
using PTexture = CamberCity.Platform.Rendering.Texture;
using RMesh = Raylib_cs.Mesh;

namespace CamberCity.Desktop.Rendering;

/// <summary>A mesh on the GPU: one or more chunks (Raylib indexes with 16 bits), and its bounds.</summary>
public sealed class GpuMesh
{
    public RMesh[] Chunks = [];
    /// <summary>
    /// The same triangles for the shadow map: positions only, with the vertices a flat-shaded mesh repeats per face
    /// (same place, other normal) made one, so the depth pass shades each corner once.
    /// </summary>
    public RMesh[] DepthChunks = [];
    public int Version;
    public Vector3 Center;
    public float Radius;
    public int Triangles;
    public long LastUsedFrame;
}

/// <summary>
/// Uploads each mesh once (again when its Version changes) and each texture once per version, and lets go of
/// what has not been drawn for a while, so scene changes do not pile up GPU memory.
/// </summary>
/// <remarks>
/// The cache holds its meshes weakly: it must not be what keeps a destroyed scene's meshes in memory. A mesh that
/// only a destroyed scene used is collected with it, and its buffers are freed at the next sweep (every few
/// seconds, and at each scene change); a mesh something else keeps (a template shared by every visit) stays.
/// </remarks>
public sealed class GpuCache : IDisposable
{
    private const int MaxChunkVertices = 65535;
    private const long ForgetAfterFrames = 600;

    private readonly ILog _log;
    private readonly ConditionalWeakTable<PMesh, GpuMesh> _meshes = new();
    private readonly List<(WeakReference<PMesh> mesh, GpuMesh gpu)> _uploaded = new();
    private readonly Dictionary<PTexture, (Texture2D texture, int version, long lastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PTexture> _forget = new();
    private long _frame;

    public GpuCache(ILog log) => _log = log;

    public int MeshCount => _uploaded.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Called once a frame; every few seconds it frees what nobody drew lately.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames == 0) Sweep();
    }

    /// <summary>Frees the buffers of meshes that are gone (their scene was destroyed) or were not drawn lately, and unused textures.</summary>
    public void Sweep()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var (weak, gpu) = _uploaded[i];
            bool alive = weak.TryGetTarget(out var mesh);
            if (alive && _frame - gpu.LastUsedFrame <= ForgetAfterFrames) continue;
            Unload(gpu);
            if (alive) _meshes.Remove(mesh!);
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
        _forget.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.lastUsed > ForgetAfterFrames) _forget.Add(kv.Key);
        foreach (var t in _forget)
            if (_textures.Remove(t, out var tex)) Raylib.UnloadTexture(tex.texture);
        _forget.Clear();
    }

    /// <summary>The uploaded mesh, or null when it has no triangles.</summary>
    public GpuMesh? Get(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version != mesh.Version)
            {
                Unload(g);
                Upload(mesh, g);
            }
            g.LastUsedFrame = _frame;
            return g.Chunks.Length > 0 ? g : null;
        }
        g = new GpuMesh();
        Upload(mesh, g);
        g.LastUsedFrame = _frame;
        _meshes.Add(mesh, g);
        _uploaded.Add((new WeakReference<PMesh>(mesh), g));
        return g.Chunks.Length > 0 ? g : null;
    }

    public Texture2D GetTexture(PTexture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.version != texture.Version)
            {
                if (e.texture.Width == texture.Width && e.texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(e.texture, texture.Pixels);
                    var t = e.texture;
                    Raylib.GenTextureMipmaps(ref t);
                    e.texture = t;
                }
                else
                {
                    Raylib.UnloadTexture(e.texture);
                    e.texture = UploadTexture(texture);
                }
                e.version = texture.Version;
            }
            e.lastUsed = _frame;
            _textures[texture] = e;
            return e.texture;
        }
        var tex = UploadTexture(texture);
        _textures[texture] = (tex, texture.Version, _frame);
        return tex;
    }

    private static unsafe Texture2D UploadTexture(PTexture texture)
    {
        Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private void Upload(PMesh mesh, GpuMesh g)
    {
        g.Version = mesh.Version;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        if (pos.Length == 0 || idx.Length < 3) return;
        int triangles = idx.Length / 3;
        for (int i = 0; i < triangles * 3; i++)
            if ((uint)idx[i] >= (uint)pos.Length)
            {
                _log.Error($"mesh '{mesh.Name}' has index {idx[i]} beyond its {pos.Length} vertices; it is not drawn");
                return;
            }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in pos)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        g.Center = (min + max) * 0.5f;
        g.Radius = (max - min).Length() * 0.5f;
        g.Triangles = triangles;

        var normals = mesh.Normals.Length == pos.Length ? mesh.Normals : ComputeNormals(pos, idx);
        var chunks = new List<RMesh>();
        if (pos.Length <= MaxChunkVertices)
        {
            chunks.Add(BuildChunk(mesh, normals, null, idx, 0, triangles));
        }
        else
        {
            // Split by triangles into pieces whose vertices fit 16-bit indices, renumbering as we go.
            var remap = new Dictionary<int, int>();
            var local = new List<int>();
            var localIdx = new List<int>();
            for (int t = 0; t < triangles; t++)
            {
                if (remap.Count > MaxChunkVertices - 3)
                {
                    chunks.Add(BuildChunk(mesh, normals, local.ToArray(), localIdx.ToArray(), 0, localIdx.Count / 3));
                    remap.Clear();
                    local.Clear();
                    localIdx.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t * 3 + k];
                    if (!remap.TryGetValue(v, out int li))
                    {
                        li = local.Count;
                        remap[v] = li;
                        local.Add(v);
                    }
                    localIdx.Add(li);
                }
            }
            if (localIdx.Count > 0) chunks.Add(BuildChunk(mesh, normals, local.ToArray(), localIdx.ToArray(), 0, localIdx.Count / 3));
        }
        g.Chunks = chunks.ToArray();
        g.DepthChunks = BuildDepthChunks(pos, idx, triangles);
    }

    /// <summary>Position-only chunks with coincident vertices welded, split to fit 16-bit indices.</summary>
    private static RMesh[] BuildDepthChunks(Vector3[] pos, int[] idx, int triangles)
    {
        var pieces = DepthWeld.Build(pos, triangles * 3 == idx.Length ? idx : idx[..(triangles * 3)], MaxChunkVertices);
        var chunks = new RMesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) chunks[i] = DepthChunk(pieces[i].Positions, pieces[i].Indices);
        return chunks;
    }

    private static unsafe RMesh DepthChunk(Vector3[] positions, ushort[] indices)
    {
        var m = new RMesh(positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocIndices();
        positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        FreeCpu(ref m);
        return m;
    }

    /// <summary>Builds one Raylib mesh from the vertices <paramref name="vertexMap"/> picks (all when null).</summary>
    private static unsafe RMesh BuildChunk(PMesh mesh, Vector3[] normals, int[]? vertexMap, int[] indices, int firstTriangle, int triangleCount)
    {
        int vertexCount = vertexMap?.Length ?? mesh.Positions.Length;
        var m = new RMesh(vertexCount, triangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        bool hasColors = mesh.Colors.Length == mesh.Positions.Length;
        if (hasColors) m.AllocColors();
        bool hasUvs = mesh.Uvs.Length == mesh.Positions.Length;

        var vs = m.VerticesAs<Vector3>();
        var ns = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var cs = hasColors ? m.ColorsAs<byte>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = vertexMap is null ? i : vertexMap[i];
            vs[i] = mesh.Positions[s];
            ns[i] = normals[s];
            uvs[i] = hasUvs ? mesh.Uvs[s] : Vector2.Zero;
            if (hasColors)
            {
                var c = mesh.Colors[s];
                cs[i * 4] = ToByte(c.R);
                cs[i * 4 + 1] = ToByte(c.G);
                cs[i * 4 + 2] = ToByte(c.B);
                cs[i * 4 + 3] = ToByte(c.A);
            }
        }
        var ids = m.IndicesAs<ushort>();
        int first = firstTriangle * 3;
        for (int i = 0; i < triangleCount * 3; i++) ids[i] = (ushort)indices[first + i];

        Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; the CPU copies would only double the memory. The indices stay: Raylib draws a mesh
        // without them as a plain triangle list.
        FreeCpu(ref m);
        return m;
    }

    private static unsafe void FreeCpu(ref RMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        if (m.Normals != null) { Raylib.MemFree(m.Normals); m.Normals = null; }
        if (m.TexCoords != null) { Raylib.MemFree(m.TexCoords); m.TexCoords = null; }
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static Vector3[] ComputeNormals(Vector3[] pos, int[] idx)
    {
        var n = new Vector3[pos.Length];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = pos[idx[t]];
            var face = Vector3.Cross(pos[idx[t + 1]] - a, pos[idx[t + 2]] - a);
            n[idx[t]] += face;
            n[idx[t + 1]] += face;
            n[idx[t + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static void Unload(GpuMesh g)
    {
        for (int i = 0; i < g.Chunks.Length; i++) Raylib.UnloadMesh(g.Chunks[i]);
        for (int i = 0; i < g.DepthChunks.Length; i++) Raylib.UnloadMesh(g.DepthChunks[i]);
        g.Chunks = [];
        g.DepthChunks = [];
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _uploaded) Unload(gpu);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.texture);
        _uploaded.Clear();
        _meshes.Clear();
        _textures.Clear();
    }
}
