using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The paint switch on every car: shows the stored body colour when the car is created, shows a previewed
/// colour on request, stores the shown colour on a purchase and brings the stored one back on a decline.
/// </summary>
/// <remarks>
/// The body's materials can be swapped by the skin loader of the same car, which also says whether the skin
/// it put on takes paint at all. A patterned skin keeps its own look: the switch still remembers the colour,
/// it just does not lay it over the pattern.
/// </remarks>
public sealed class BodyColorSwitch : Component
{
    public MeshRenderer? CarBodyMesh;
    public List<Material> BodyMaterials = new();
    public int CarID;
    public Color color = Color.White;

    private StoredCarColor? _stored;

    /// <summary>Whether the materials in <see cref="BodyMaterials"/> take the paint colour; the skin loader sets it.</summary>
    public bool TakesPaint { get; internal set; } = true;

    /// <summary>Set once the wake step has run, so the skin loader knows whether it must repaint.</summary>
    public bool HasWoken { get; private set; }

    protected override void Awake()
    {
        if (CarBodyMesh is null)
        {
            Log.Error($"BodyColorSwitch on '{Name}' (car {CarID}): no body renderer is set; the paint cannot show");
            HasWoken = true;
            return;
        }
        // The car's own copies, so painting one car never tints another that shares the template's materials.
        var list = CarBodyMesh.Materials;
        for (int i = 0; i < list.Count; i++) list[i] = list[i].Clone();
        BodyMaterials = list;

        if (!Store.HasKey(SaveKeys.PerCar(CarID, SaveKeys.FirstRide)))
        {
            if (BodyMaterials.Count == 0)
                Log.Warning($"BodyColorSwitch on '{Name}' (car {CarID}): the body has no material to take the factory colour from");
            else
            {
                Stored.Write(Store, BodyMaterials[0].GetColor(Material.ColorProperty));
            }
            Store.SetInt(SaveKeys.PerCar(CarID, SaveKeys.FirstRide), SaveKeys.FlagSet);
        }
        HasWoken = true;
        Decline();
    }

    /// <summary>Shows (r, g, b, 1) on the body; stores nothing.</summary>
    public void SwithcColor(float r, float g, float b)
    {
        color = new Color(r, g, b, 1f);
        if (TakesPaint) MaterialTint.Tint(BodyMaterials, color);
        MaterialTint.Wear(CarBodyMesh, BodyMaterials);
    }

    /// <summary>Stores the shown colour under the car's three paint keys.</summary>
    public void Apply() => Stored.Write(Store, color);

    /// <summary>Shows the stored colour again (missing channels read as 0).</summary>
    public void Decline()
    {
        var stored = StoredColor();
        SwithcColor(stored.R, stored.G, stored.B);
    }

    /// <summary>The colour under the three paint keys, alpha 1.</summary>
    public Color StoredColor() => Stored.Read(Store, Color.Black, Log);

    // Made on first use: the car id is a setting the template fills in before the car wakes.
    private StoredCarColor Stored => _stored ??= new StoredCarColor(CarID, SaveKeys.BodyRed, SaveKeys.BodyGreen, SaveKeys.BodyBlue);
}
