using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Cars;

/// <summary>
/// The car's reflection in the glossy turntable, faked the cheap way: a mirrored copy of the car on show, drawn
/// unlit and darkened in a well under the plate, which is drawn see-through over it. Whichever garage view has
/// put a car on the spot, the copy follows it: its parts, their poses, their paint (a colour picked in the paint
/// shop shows in the reflection as it is dragged) and which of them are shown.
/// </summary>
/// <remarks>
/// The mirrored meshes share the car's vertex arrays and differ only in the order of their indices (a mirror turns
/// every face inside out); they are made when a car or one of its parts first appears, never in a steady frame.
/// Glass, glows and other see-through parts are left out: drawn below the plate, they would sort wrongly against it.
/// </remarks>
public sealed class ShowroomReflection : Component
{
    /// <summary>Where the garage views put their cars.</summary>
    public Transform? CarPoint;
    /// <summary>Height of the mirror (the top of the plate the car stands on).</summary>
    public float MirrorHeight;
    /// <summary>How bright the reflection is next to the car itself, before the plate is laid over it.</summary>
    public float Brightness = 0.55f;
    /// <summary>How far from the spot a car may stand and still count as the one on show, metres.</summary>
    public float Reach = 1.5f;

    private GameObject? _car;
    private GameObject? _mirror;
    private readonly List<MeshRenderer> _found = new();
    private readonly List<MeshRenderer> _sources = new();
    private readonly List<MeshRenderer> _copies = new();
    private readonly Dictionary<Mesh, Mesh> _flipped = new();
    private readonly Dictionary<Material, Material> _dimmed = new();

    /// <summary>The car being reflected, or null while the spot is empty.</summary>
    public GameObject? Car => _car;

    /// <summary>The mirrored parts shown this frame (for tests and the frame statistics).</summary>
    public int VisibleParts { get; private set; }

    protected override void Awake()
    {
        _mirror = GameObject.Scene.CreateObject("CarReflection");
        // Mirrored in the plate: y' = 2h - y.
        _mirror.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        _mirror.Transform.LocalPosition = new Vector3(0f, 2f * MirrorHeight, 0f);
    }

    protected override void LateUpdate()
    {
        if (_mirror is null) return;
        if (_car is null || !_car.ActiveInHierarchy) _car = FindCar();
        if (_car is null)
        {
            HideAll();
            return;
        }
        _found.Clear();
        _car.GetComponentsInChildren(_found, includeInactive: true);
        if (!SameParts()) Rebuild();
        Sync();
    }

    private GameObject? FindCar()
    {
        if (CarPoint is null) return null;
        var spot = CarPoint.Position;
        var roots = GameObject.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (!o.ActiveInHierarchy || o.GetComponent<VehicleController>() is null) continue;
            var p = o.Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(spot.X, spot.Z)) <= Reach * Reach) return o;
        }
        return null;
    }

    private bool SameParts()
    {
        if (_found.Count != _sources.Count) return false;
        for (int i = 0; i < _found.Count; i++)
            if (!ReferenceEquals(_found[i], _sources[i])) return false;
        return true;
    }

    /// <summary>One copy per renderer of the car, in the same order; copies left over from the last car are reused.</summary>
    private void Rebuild()
    {
        _sources.Clear();
        _sources.AddRange(_found);
        while (_copies.Count < _sources.Count)
        {
            var o = _mirror!.CreateChild("Reflected");
            var r = o.AddComponent<MeshRenderer>();
            r.CastShadows = false;
            _copies.Add(r);
        }
        // A new car brings new meshes and materials; those of the last one are let go.
        if (_flipped.Count > 256) _flipped.Clear();
        if (_dimmed.Count > 128) _dimmed.Clear();
    }

    private void Sync()
    {
        int visible = 0;
        for (int i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            var source = i < _sources.Count ? _sources[i] : null;
            var material = source is { Mesh: not null, Materials.Count: > 0 } ? source.Materials[0] : null;
            bool show = source is not null && material is not null && source.Enabled && !source.IsDestroyed
                        && source.GameObject.ActiveInHierarchy && !material.Transparent && !source.ShadowOnly;
            if (copy.GameObject.ActiveSelf != show) copy.GameObject.SetActive(show);
            if (!show) continue;
            visible++;
            copy.Mesh = Flipped(source!.Mesh!);
            copy.Material = Dimmed(material!);
            Matrix4x4.Decompose(source.Transform.LocalToWorld, out var scale, out var rotation, out var position);
            var t = copy.Transform;
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
        }
        VisibleParts = visible;
    }

    private void HideAll()
    {
        for (int i = 0; i < _copies.Count; i++)
            if (_copies[i].GameObject.ActiveSelf) _copies[i].GameObject.SetActive(false);
        VisibleParts = 0;
    }

    /// <summary>
    /// Mirrors the given meshes now (those the scene will show as it wakes: the first car's) and lists the mirrored
    /// ones in <paramref name="preload"/> too, so they are uploaded behind the loading hold, not in the first frame.
    /// </summary>
    public void Prepare(List<Mesh> preload)
    {
        int count = preload.Count;
        for (int i = 0; i < count; i++)
        {
            var mesh = preload[i];
            if (_flipped.ContainsKey(mesh) || mesh.Indices.Length == 0) continue;
            var flipped = Flip(mesh);
            _flipped[mesh] = flipped;
            preload.Add(flipped);
        }
    }

    private Mesh Flipped(Mesh mesh)
    {
        if (_flipped.TryGetValue(mesh, out var flipped) && flipped.Version == mesh.Version
            && ReferenceEquals(flipped.Positions, mesh.Positions)) return flipped;
        flipped = Flip(mesh);
        _flipped[mesh] = flipped;
        return flipped;
    }

    /// <summary>The mesh with every face turned round, sharing its vertices: drawn through a mirror, it faces out again.</summary>
    public static Mesh Flip(Mesh mesh)
    {
        var src = mesh.Indices;
        var indices = new int[src.Length];
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            indices[i] = src[i];
            indices[i + 1] = src[i + 2];
            indices[i + 2] = src[i + 1];
        }
        var flipped = new Mesh(mesh.Name + " (mirrored)")
        {
            Positions = mesh.Positions,
            Normals = mesh.Normals,
            Uvs = mesh.Uvs,
            Colors = mesh.Colors,
            Indices = indices,
            Version = mesh.Version,
        };
        flipped.RecalculateBounds();
        return flipped;
    }

    /// <summary>An unlit, darker twin of the car's material, kept in step with its colour, texture and glow.</summary>
    private Material Dimmed(Material source)
    {
        if (!_dimmed.TryGetValue(source, out var dim))
        {
            dim = new Material(source.Name + " (reflected)", Color.White) { Unlit = true };
            _dimmed[source] = dim;
        }
        var c = source.Color;
        dim.Color = new Color(c.R * Brightness, c.G * Brightness, c.B * Brightness, 1f);
        dim.Texture = source.Texture;
        var e = source.Emission;
        dim.Emission = new Color(e.R * Brightness, e.G * Brightness, e.B * Brightness, 1f);
        return dim;
    }
}
