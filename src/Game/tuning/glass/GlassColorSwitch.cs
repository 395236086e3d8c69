using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The glass switch on every car: tints the windows with a colour and an opacity, stores the tint on a
/// purchase and brings the stored one back on a decline.
/// </summary>
/// <remarks>
/// A car that never bought a tint wears the tint its template gave the glass. That authored tint is taken
/// once, when the car is created, and stands in for every missing key afterwards, so a decline after a few
/// previews really goes back to it instead of keeping the last preview.
/// </remarks>
public sealed class GlassColorSwitch : Component
{
    public MeshRenderer? CarGlassMesh;
    public List<Material> glassMaterials = new();
    public int CarID;
    public Color color;

    private Color _authored = new(1, 1, 1, 0.35f);
    private StoredCarColor? _stored;

    protected override void Awake()
    {
        if (CarGlassMesh is null)
        {
            Log.Error($"GlassColorSwitch on '{Name}' (car {CarID}): no glass renderer is set; the tint cannot show");
            return;
        }
        var list = CarGlassMesh.Materials;
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = list[i].Clone();
            // A tint is only a tint if what is behind the glass shows through it.
            list[i].Transparent = true;
        }
        glassMaterials = list;
        if (glassMaterials.Count > 0) _authored = glassMaterials[0].GetColor(Material.ColorProperty);
        else Log.Warning($"GlassColorSwitch on '{Name}' (car {CarID}): the glass renderer has no material");
        Decline();
    }

    /// <summary>Shows the tint (r, g, b) with the current opacity.</summary>
    public void SwithcColor(float r, float g, float b)
    {
        color = new Color(r, g, b, color.A);
        Paint();
    }

    /// <summary>Shows the current tint colour with opacity <paramref name="Alpha"/>.</summary>
    public void SwitchAlpha(float Alpha)
    {
        color = color with { A = Alpha };
        Paint();
    }

    /// <summary>The same, with the slider's value as the opacity (for a scene to bind to a slider).</summary>
    public void SwitchAlpha(Slider slider) => SwitchAlpha(slider.Value);

    /// <summary>Stores red, green, blue and opacity, in that order.</summary>
    public void Apply() => Stored.Write(Store, color);

    /// <summary>Shows the stored tint again; missing channels come from the authored tint.</summary>
    public void Decline()
    {
        color = Stored.Read(Store, _authored, Log);
        SwitchAlpha(color.A);
        SwithcColor(color.R, color.G, color.B);
    }

    private void Paint()
    {
        MaterialTint.Tint(glassMaterials, color);
        MaterialTint.Wear(CarGlassMesh, glassMaterials);
    }

    // Made on first use: the car id is a setting the template fills in before the car wakes.
    private StoredCarColor Stored =>
        _stored ??= new StoredCarColor(CarID, SaveKeys.GlassRed, SaveKeys.GlassGreen, SaveKeys.GlassBlue, SaveKeys.Alpha);
}
