/*
 * Builds UI objects under a scene or parent and returns the object or component the caller goes on
 * to configure. Rect is the base: it turns an Anchor into a pinned rectangle, and Panel, Text and
 * Button add images, labels or click handling on top of it. Canvas and FullScreen supply the roots
 * and covers that those pieces hang from. Wallet, LoadingScreen and Spinner assemble the same
 * helpers into finished widgets and attach the components that drive them. The class holds only
 * constants and read-only colours, so calls share no changing state; a parent must simply exist
 * before its children.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>Where an element hangs inside its parent: a corner, an edge or the centre.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Builders for the game's UI pieces, so every scene's panels, buttons and labels look alike.
/// Sizes are reference pixels on the 1920×1080 canvas; positions are offsets from the anchor.
/// </summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.82f);
    public static readonly Color ButtonColor = Color.FromHex("#2B2F3A");
    public static readonly Color TextColor = Color.FromHex("#F2F2F2");
    public static readonly Color DimText = Color.FromHex("#A9B0BC");
    /// <summary>
    /// Callers choose the sign by edge: positive insets from the left or top, negative from the
    /// right or bottom.
    /// </summary>
    public const float SafeMargin = 32f;

    /// <summary>
    /// Fractions of the parent, with y running downwards: Top gives (0.5, 0) and Bottom gives (0.5,
    /// 1). The last arm serves BottomRight and would also catch an undefined enum value.
    /// </summary>
    public static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };

    /// <summary>
    /// A higher sort order draws over a lower one, so overlays must pass more than the default 0.
    /// </summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty rectangle to group things.</summary>
    public static GameObject Rect(GameObject parent, string name, float x, float y, float w, float h, Anchor anchor = Anchor.Center)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<UIRect>();
        var a = AnchorPoint(anchor);
        // One point serves as both anchors and pivot, so the element keeps its size and its
        // matching corner or edge is what gets placed. With TopRight and an offset of (-32, 32),
        // its right edge sits 32 inside the parent's right edge and its top 32 below the parent's
        // top.
        r.AnchorMin = r.AnchorMax = r.Pivot = a;
        r.AnchoredPosition = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        return o;
    }

    /// <summary>
    /// Stretches with the parent instead of taking a fixed size, and shows nothing until the caller
    /// fills it.
    /// </summary>
    public static GameObject FullScreen(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>
    /// Adds a new Image to an existing object and returns it, so callers can set the corner radius,
    /// outline or raycast behaviour afterwards.
    /// </summary>
    public static Image Fill(GameObject o, Color color, ImageStyle style = ImageStyle.Plain)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Style = style;
        return img;
    }

    public static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, Anchor anchor = Anchor.Center)
    {
        var o = Rect(parent, name, x, y, w, h, anchor);
        Fill(o, PanelColor, ImageStyle.Panel);
        return o;
    }

    public static Label Text(GameObject parent, string text, float x, float y, float w, float h, float size = 32f,
        Anchor anchor = Anchor.Center, TextAlign align = TextAlign.Center, bool bold = false, Color? color = null, string name = "Text")
    {
        var o = Rect(parent, name, x, y, w, h, anchor);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Align = align;
        l.Bold = bold;
        // The default is resolved here because a static readonly colour cannot be a parameter's
        // default value.
        l.Color = color ?? TextColor;
        return l;
    }

    /// <summary>A button with a text label; the primary one wears the accent colour.</summary>
    public static Button Button(GameObject parent, string label, float x, float y, float w, float h, Action? onClick = null,
        Anchor anchor = Anchor.Center, bool primary = false, float textSize = 32f, string? name = null)
    {
        // Without an explicit name the object is named after its label, so changing the label also
        // changes the name it can be found by.
        var o = Rect(parent, name ?? label, x, y, w, h, anchor);
        var face = Fill(o, primary ? Color.Accent : ButtonColor, ImageStyle.Rounded);
        face.CornerRadius = 12f;
        var b = o.AddComponent<Button>();
        // Copied from the face so the button's resting colour matches it, primary or not.
        b.NormalColor = face.Color;
        // Centred and 16 narrower than the button, which leaves 8 on each side: a 300 wide button
        // gets a 284 wide label.
        var text = Text(o, label, 0, 0, w - 16, h, textSize, Anchor.Center, TextAlign.Center, bold: true,
            color: primary ? Color.FromHex("#1A1206") : TextColor, name: "Label");
        // Only the light text on the dark face gets a shadow; primary buttons carry dark text on
        // the accent colour.
        text.Shadow = !primary;
        // Decided by an exact, case-sensitive match on the text, so rewording a label can change
        // which buttons count as back.
        b.IsBack = IsBackLabel(label);
        // With no handler the button is still complete, and the caller can add listeners to the
        // returned button later.
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The labels of buttons that leave a panel: Escape and the pad's B press them.</summary>
    public static bool IsBackLabel(string label) => label is "Back" or "Close" or "✕" or "No thanks" or "Back to city" or "Continue";

    /// <summary>The balance top right with its coin, always in the same place; carries the scene's wallet.</summary>
    public static T_Money Wallet(GameObject canvas, AudioClip? buyClip, AudioClip? errorClip)
    {
        var box = Rect(canvas, "Wallet", -SafeMargin, SafeMargin, 330, 76, Anchor.TopRight);
        Fill(box, PanelColor, ImageStyle.Panel);
        var coin = Rect(box, "Coin", 18, 0, 48, 48, Anchor.Left);
        Fill(coin, Color.FromHex("#FFC531"), ImageStyle.Circle).Outline = Color.FromHex("#B8860B");
        Text(coin, "$", 0, 0, 48, 48, 30, Anchor.Center, TextAlign.Center, bold: true, color: Color.FromHex("#7A5300"));
        // Spans 70 to 310 inside the 330 wide box, just clear of the coin, which ends at 66. A
        // wider label would run under it.
        var label = Text(box, "", -20, 0, 240, 60, 40, Anchor.Right, TextAlign.Right, bold: true, name: "Balance");
        var money = box.AddComponent<T_Money>();
        money.totalMoneyKey = SaveKeys.Money;
        money.totalMoneyText = label;
        money.buyClip = buyClip;
        money.errorClip = errorClip;
        box.AddComponent<AudioSource>().Volume = Art.SoundMix.UiEffects;
        return money;
    }

    /// <summary>
    /// The loading screen every scene switch shows: a dark cover with the title, a spinner and a bar.
    /// Hidden until a switch begins.
    /// </summary>
    public static GameObject LoadingScreen(Scene scene)
    {
        // Order 100 covers canvases at the default 0 and the recovery fade at 50, but stays below
        // the save notice at 200.
        var canvas = Canvas(scene, "LoadingCanvas", 100);
        var cover = FullScreen(canvas, "Loader");
        Fill(cover, new Color(0.05f, 0.06f, 0.08f, 1f));
        Text(cover, "CAMBER CITY", 0, -120, 1200, 120, 96, Anchor.Center, bold: true, color: Color.Accent);
        Text(cover, "Loading…", 0, 40, 600, 60, 36, Anchor.Center, color: DimText);
        Spinner(cover, 0, 160);
        var barBack = Rect(cover, "LoadingBar", 0, 260, 640, 14, Anchor.Center);
        Fill(barBack, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 7f;
        // Same size as its track and pinned to the left, so a full bar covers the track exactly.
        var barFill = Rect(barBack, "Fill", 0, 0, 640, 14, Anchor.Left);
        var fill = Fill(barFill, Color.Accent, ImageStyle.Rounded);
        fill.CornerRadius = 7f;
        fill.FillAmount = 0f;
        cover.AddComponent<LoadingBar>()._fill = fill;
        // Hides the cover, not the canvas, and the cover is what is returned, so the scene loader
        // must activate this object to show the screen.
        cover.SetActive(false);
        return cover;
    }

    public static GameObject Spinner(GameObject parent, float x, float y)
    {
        var spin = Rect(parent, "Spinner", x, y, 72, 72, Anchor.Center);
        Fill(spin, Color.Accent, ImageStyle.Rounded).CornerRadius = 6f;
        // Squashes the 72 by 72 square into a bar about 16 high (72 × 0.22), while the rectangle's
        // own size stays 72 by 72.
        spin.Transform.LocalScale = new Vector3(1f, 0.22f, 1f);
        spin.AddComponent<LoadAnimation>();
        return spin;
    }
}
