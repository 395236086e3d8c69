using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>
/// What a colour picker looks like: its saturation/brightness square in the current hue, the hue bar beside
/// it and a marker on each where the colour sits. The square's picture is redrawn only when the hue moves.
/// </summary>
public sealed class ColorPickerFace : Component
{
    /// <summary>Side of the square's picture in texels; the UI stretches it.</summary>
    public const int SquareTextureSize = 48;
    /// <summary>Height of the hue bar's picture in texels.</summary>
    public const int HueTextureHeight = 128;

    /// <summary>The picker shown; the one on the same object when not set.</summary>
    public ColorPicker? Picker;
    /// <summary>The image that shows the saturation/brightness square.</summary>
    public Image? Square;
    /// <summary>The image that shows the hue bar.</summary>
    public Image? HueBar;
    /// <summary>The ring that marks the colour on the square.</summary>
    public UIRect? SquareMarker;
    /// <summary>The notch that marks the hue on the bar.</summary>
    public UIRect? HueMarker;

    private Texture? _square;
    private float _drawnHue = -1f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Picker ??= GetComponent<ColorPicker>();
        if (Picker is null)
        {
            Log.Warning($"ColorPickerFace on '{Name}': no colour picker to show");
            return;
        }
        _square = new Texture("picker-square", SquareTextureSize, SquareTextureSize) { Repeat = false };
        if (Square is not null)
        {
            Square.Texture = _square;
            Square.Color = Color.White;
        }
        if (HueBar is not null)
        {
            var hue = new Texture("picker-hue", 1, HueTextureHeight) { Repeat = false };
            for (int y = 0; y < HueTextureHeight; y++) hue.SetPixel(0, y, Color.FromHsv(y / (float)(HueTextureHeight - 1) * 0.9999f, 1f, 1f));
            HueBar.Texture = hue;
            HueBar.Color = Color.White;
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Picker is null) return;
        var own = Picker.GetComponent<UIRect>();
        if (own is null) return;
        var origin = own.CanvasRect;
        var (sq, bar) = Picker.Areas;
        Place(Square?.GetComponent<UIRect>(), sq, origin);
        Place(HueBar?.GetComponent<UIRect>(), bar, origin);
        if (SquareMarker is not null)
        {
            var centre = new Vector2(sq.X + Picker.Saturation * sq.Width, sq.Y + (1f - Picker.Brightness) * sq.Height);
            Centre(SquareMarker, centre, origin);
        }
        if (HueMarker is not null)
        {
            HueMarker.Size = new Vector2(bar.Width + 10f, HueMarker.Size.Y);
            Centre(HueMarker, new Vector2(bar.X + bar.Width / 2f, bar.Y + Picker.Hue * bar.Height), origin);
        }
        if (_square is not null && Picker.Hue != _drawnHue) Redraw(Picker.Hue);
    }

    private void Redraw(float hue)
    {
        _drawnHue = hue;
        int n = SquareTextureSize - 1;
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
                _square!.SetPixel(x, y, Color.FromHsv(hue, x / (float)n, 1f - y / (float)n));
        _square!.Version++;
    }

    private static void Place(UIRect? r, Rect area, Rect origin)
    {
        if (r is null) return;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(area.X - origin.X, area.Y - origin.Y);
        r.Size = new Vector2(area.Width, area.Height);
    }

    private static void Centre(UIRect r, Vector2 p, Rect origin)
    {
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(p.X - origin.X, p.Y - origin.Y);
    }
}
