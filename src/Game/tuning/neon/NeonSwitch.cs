using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The underglow switch on every car: colours the glow under the body, turns it on and off through the
/// colour's alpha, and stores colour and on/off state ("NeonIsUsed" holds 1 for on, not the usual 3).
/// </summary>
/// <remarks>
/// A colour too dark to glow (channel sum under 150 of 255) cannot be switched on. When it is off, the glow
/// object is hidden as well as transparent, so nothing at all is drawn under the car.
/// </remarks>
public sealed class NeonSwitch : Component
{
    /// <summary>The darkest colour that still glows: (r + g + b) × 255 must not be below this.</summary>
    public const float DarknessLimit = 150f;

    public int CarID;
    public MeshRenderer? carNeon;
    public Color NeonColor;

    /// <summary>An optional light that pools the glow's colour on the ground.</summary>
    public Light? NeonLight;

    private StoredCarColor? _stored;
    private string _usedKey = "";

    /// <summary>Whether a colour is bright enough to be shown as neon.</summary>
    public static bool Glows(float r, float g, float b) => !((r + g + b) * 255f < DarknessLimit);

    /// <summary>Whether the underglow shows now.</summary>
    public bool IsOn => NeonColor.A > 0f;

    protected override void Awake()
    {
        EnsureKeys();
        if (carNeon is null) Log.Error($"NeonSwitch on '{Name}' (car {CarID}): no underglow renderer is set; the neon cannot show");
        else if (carNeon.Materials.Count == 0) Log.Error($"NeonSwitch on '{Name}' (car {CarID}): the underglow renderer has no material");
        else
        {
            var own = carNeon.Materials[0].Clone();
            // Blended after the opaque pass: an alpha of 0 must leave the ground as it is.
            own.Transparent = true;
            // The underglow keeps its colour in "_BaseColor", declared here if the template's material lacks it.
            if (!own.HasProperty(Material.BaseColorProperty)) own.WithProperty(Material.BaseColorProperty, own.Color);
            carNeon.Materials[0] = own;
        }
        Decline();
    }

    /// <summary>
    /// Shows (r, g, b) on or off. A colour too dark to glow is not switched on: nothing changes and the
    /// answer is false.
    /// </summary>
    public bool SetNeon(float r, float g, float b, bool IsUsed)
    {
        if (IsUsed && !Glows(r, g, b)) return false;
        NeonColor = new Color(r, g, b, IsUsed ? 1f : 0f);
        Show();
        return true;
    }

    /// <summary>Stores the shown colour and the on/off state given.</summary>
    public void Apply(bool IsUsed)
    {
        EnsureKeys();
        _stored!.Write(Store, NeonColor);
        Store.SetInt(_usedKey, IsUsed ? 1 : 0);
    }

    /// <summary>Shows the stored neon again.</summary>
    public void Decline()
    {
        EnsureKeys();
        var stored = StoredColor();
        NeonColor = stored;
        bool on = Store.GetInt(_usedKey) == 1;
        if (SetNeon(stored.R, stored.G, stored.B, on)) return;
        // An old save may hold a colour too dark to glow as "on": show it off rather than whatever the glow had.
        Log.Warning($"NeonSwitch on '{Name}' (car {CarID}): the stored neon {stored} is too dark to glow; it stays off");
        SetNeon(stored.R, stored.G, stored.B, false);
    }

    /// <summary>Switches the neon off and stores it off; the colour keys stay as they are.</summary>
    public void RemoveNeon()
    {
        EnsureKeys();
        NeonColor = new Color(1f, 1f, 1f, 0f);
        SetNeon(1f, 1f, 1f, false);
        Store.SetInt(_usedKey, 0);
    }

    /// <summary>The colour under the three neon keys, alpha 1 (missing channels read as 0).</summary>
    public Color StoredColor()
    {
        EnsureKeys();
        return _stored!.Read(Store, Color.Black, Log);
    }

    /// <summary>Puts the stored colour back into <see cref="NeonColor"/> without changing what shows.</summary>
    internal void ForgetPreviewColour()
    {
        var stored = StoredColor();
        NeonColor = new Color(stored.R, stored.G, stored.B, NeonColor.A);
    }

    private void Show()
    {
        if (carNeon is not null && carNeon.Materials.Count > 0)
        {
            var m = carNeon.Materials[0];
            MaterialTint.Tint(m, NeonColor);
            // Glows read even in daylight; an off glow adds nothing.
            m.Emission = IsOn ? new Color(NeonColor.R, NeonColor.G, NeonColor.B) : Color.Black;
            if (carNeon.GameObject != GameObject) carNeon.GameObject.SetActive(IsOn);
        }
        if (NeonLight is not null)
        {
            NeonLight.Color = new Color(NeonColor.R, NeonColor.G, NeonColor.B);
            NeonLight.Enabled = IsOn;
        }
    }

    private void EnsureKeys()
    {
        if (_stored is not null) return;
        _stored = new StoredCarColor(CarID, SaveKeys.NeonR, SaveKeys.NeonG, SaveKeys.NeonB);
        _usedKey = SaveKeys.PerCar(CarID, SaveKeys.NeonIsUsed);
    }
}
