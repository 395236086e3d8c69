using System.Numerics;

namespace CamberCity.Platform.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours, and indices.
/// The host uploads a mesh once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>An empty mesh.</summary>
    public Mesh(string name) => Name = name;

    /// <summary>The mesh's name, for log lines and tests.</summary>
    public string Name { get; }
    /// <summary>Vertex positions in the object's space, metres.</summary>
    public Vector3[] Positions { get; set; } = [];
    /// <summary>Vertex normals, one per position.</summary>
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Texture coordinates, one per position (may be empty).</summary>
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Per-vertex colour multiplied with the material colour; empty means white.</summary>
    public Color[] Colors { get; set; } = [];
    /// <summary>Three indices into the vertex arrays per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Bumped by whoever changes the arrays, so the host re-uploads.</summary>
    public int Version { get; set; }

    /// <summary>How many triangles the mesh has.</summary>
    public int TriangleCount => Indices.Length / 3;
    /// <summary>The lower corner of the box around the positions, as last recalculated.</summary>
    public Vector3 BoundsMin { get; private set; }
    /// <summary>The upper corner of the box around the positions, as last recalculated.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Measures the box around the positions again; call it after changing them.</summary>
    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
