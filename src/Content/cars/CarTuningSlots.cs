using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Cars;

/// <summary>One body skin of a car: a plain paint that takes the player's colour, or a patterned finish that keeps its own.</summary>
public sealed record CarSkin(string Name, Material Material, bool TakesPaint);

/// <summary>
/// The parts of a car template that tuning works on, gathered in one place when the car is built: the body
/// and glass renderers, the underglow, the fifteen rim sets, the skins and the car's id. It holds
/// references only; what to do with them is the tuning switches' business.
/// </summary>
public sealed class CarTuningSlots : Component
{
    public const int RimCount = 15;

    public int CarId;
    public VehicleController? Controller;

    /// <summary>The paintable body; its first material is the paint.</summary>
    public MeshRenderer? BodyRenderer;

    /// <summary>All window panes in one renderer, with one transparent material.</summary>
    public MeshRenderer? GlassRenderer;

    /// <summary>The underglow object (hidden until neon is fitted) and its additive renderer.</summary>
    public GameObject? Neon;
    public MeshRenderer? NeonRenderer;

    /// <summary>Rim model k is the set <c>Rings[k]</c>: one object per wheel, named "Ring_k". Only set 0 is shown at first.</summary>
    public List<GameObject>[] Rings = NewRimSets();

    /// <summary>The car's skins, skin 0 being its factory paint.</summary>
    public List<CarSkin> Skins = new();

    /// <summary>The wheel colliders, front left, front right, rear left, rear right.</summary>
    public List<WheelCollider> Wheels = new();

    public IReadOnlyList<GameObject> Ring(int k) => k >= 0 && k < RimCount ? Rings[k] : Array.Empty<GameObject>();

    /// <summary>The skins' materials in skin order (what a material list of skins wants).</summary>
    public List<Material> SkinMaterials()
    {
        var list = new List<Material>(Skins.Count);
        foreach (var s in Skins) list.Add(s.Material);
        return list;
    }

    private static List<GameObject>[] NewRimSets()
    {
        var sets = new List<GameObject>[RimCount];
        for (int i = 0; i < RimCount; i++) sets[i] = new List<GameObject>(4);
        return sets;
    }
}
