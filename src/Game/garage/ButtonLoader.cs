using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Garage;

/// <summary>One icon button of a garage car list: the car it stands for and the picture it shows.</summary>
public sealed class ButtonLoader : Component
{
    public static readonly Vector2 NormalSize = new(110f, 64f);
    public static readonly Vector2 HighlightSize = new(121f, 70.4f);

    public Image? Icon;
    public int CarID;

    /// <summary>The accent outline the chosen button wears besides its larger size.</summary>
    public Color HighlightOutline = Color.Accent;

    public Button? Button => GetComponent<Button>();
    public UIRect? Rect => GetComponent<UIRect>();

    public void SetIcon(Texture? _icon)
    {
        if (Icon is null)
        {
            Log.Warning($"ButtonLoader on '{Name}': no icon image to show car {CarID}'s picture");
            return;
        }
        Icon.Texture = _icon;
    }

    /// <summary>Sizes the button as chosen (121 × 70.4) or not (110 × 64).</summary>
    public void SetHighlighted(bool highlighted)
    {
        var rect = Rect;
        if (rect is not null) rect.Size = highlighted ? HighlightSize : NormalSize;
        var face = GetComponent<Image>();
        if (face is not null) face.Outline = highlighted ? HighlightOutline : null;
    }

    public bool IsHighlighted => Rect is { } r && r.Size == HighlightSize;
}
