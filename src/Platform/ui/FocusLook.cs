using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>
/// How the painter marks a control: the keyboard and pad focus, and a chosen item (the selected car, the chosen rim).
/// The two must never be mistaken for each other, and the focus must show on every face the game uses, the accent
/// orange included: so selection is a thin accent line on the control's edge, and focus a thick white ring held
/// clear of the edge, lined dark on both sides, that breathes a little.
/// </summary>
public readonly record struct OutlineLook(Color Core, Color Edge, float Thickness, float EdgeThickness, float Gap, float Pulse)
{
    /// <summary>The keyboard and gamepad focus.</summary>
    public static readonly OutlineLook Focus = new(Color.White, new Color(0.04f, 0.05f, 0.07f, 0.95f), 5f, 2f, 5f, 0.18f);

    /// <summary>A chosen item (an image's <see cref="Image.Outline"/>, the accent by default).</summary>
    public static readonly OutlineLook Selection = new(Color.Accent, Color.Accent, 3f, 0f, 0f, 0f);

    /// <summary>Reference pixels from the control's edge to the outside of the whole ring.</summary>
    public float Reach => Gap + Thickness + 2f * EdgeThickness;

    /// <summary>The WCAG contrast ratio between two opaque colours (1 for the same, 21 for black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>The best contrast either of the ring's colours makes against a face.</summary>
    public float BestContrastOn(Color face) => MathF.Max(Contrast(Core, face), EdgeThickness > 0f ? Contrast(Edge, face) : 0f);
}
