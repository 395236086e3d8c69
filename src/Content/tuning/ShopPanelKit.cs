using CamberCity.Content.Scenes;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tuning;

/// <summary>The frame every shop panel shares: title, hint, price tag, Apply and Back.</summary>
internal sealed record ShopFrame(GameObject Panel, Label Price, Button Apply, Button Back, GameObject Note);

/// <summary>
/// The pieces the six shop panels are made of, so they line up: a tall panel on the left with the car free on
/// the right, the shop's control under the title, the price above the two buttons.
/// </summary>
internal static class ShopPanelKit
{
    public const float Width = 560f;
    public const float Height = 860f;
    public const float ControlTop = 140f;
    public const float PriceTop = 636f;
    public const int GridColumns = 5;
    public const float GridCell = 88f;

    public static readonly Color CoinColor = Color.FromHex("#FFC531");

    public static ShopFrame Frame(GameObject canvas, string name, string title, string hint, int price)
    {
        var panel = UiKit.Panel(canvas, name, UiKit.SafeMargin, 0, Width, Height, Anchor.Left);
        UiKit.Text(panel, title, 0, 22, Width - 40, 60, 48, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        UiKit.Text(panel, hint, 0, 84, Width - 60, 44, 28, Anchor.Top, color: UiKit.DimText, name: "Hint");

        // The label's parent is the price container the shop shows and hides; the stand-in under it shows the
        // same price while the shop keeps its own hidden, so the price is never a blank.
        var standIn = PriceTag(panel, "PriceStandIn", price, UiKit.DimText);
        var tag = PriceTag(panel, "PriceTag", price, UiKit.TextColor);
        var priceLabel = tag.Find("Price")!.GetComponent<Label>()!;

        var waiting = UiKit.Rect(panel, "ApplyWaiting", 0, 0, 0, 0, Anchor.Center);
        waiting.GetComponent<UIRect>()!.Stretch();
        var waitingNote = UiKit.Text(waiting, WaitingNote, 28, NoteTop, Width - 56, 40, 26, Anchor.TopLeft, TextAlign.Left,
            color: UiKit.DimText, name: "WaitingNote");
        var greyed = UiKit.Rect(waiting, "ApplyGreyed", 28, -28, 240, 80, Anchor.BottomLeft);
        var face = UiKit.Fill(greyed, new Color(1f, 1f, 1f, 0.08f), ImageStyle.Rounded);
        face.CornerRadius = 12f;
        face.Outline = new Color(1f, 1f, 1f, 0.22f);
        // Not a button: the keys and the pad never stop on it. A click on it is answered all the same (the note
        // lights up), by the stand-in below.
        UiKit.Text(greyed, "Apply", 0, 0, 224, 80, 36, Anchor.Center, TextAlign.Center, bold: true, color: new Color(1f, 1f, 1f, 0.35f), name: "Label");

        var apply = UiKit.Button(panel, "Apply", 28, -28, 240, 80, null, Anchor.BottomLeft, primary: true, textSize: 36);
        var back = UiKit.Button(panel, "Back", -28, -28, 240, 80, null, Anchor.BottomRight, textSize: 36);
        var note = UiKit.Text(panel, "", 28, NoteTop, Width - 56, 40, 26, Anchor.TopLeft, TextAlign.Left, color: Color.Accent, name: "Note").GameObject;
        note.SetActive(false);

        var follow = panel.AddComponent<ApplyStandIn>();
        follow.apply = apply.GameObject;
        follow.price = tag;
        follow.waiting = waiting;
        follow.priceStandIn = standIn;
        follow.note = waitingNote;
        follow.noteColor = UiKit.DimText;
        follow.litColor = Color.Accent;
        follow.greyed = greyed.GetComponent<UIRect>();
        panel.SetActive(false);
        return new ShopFrame(panel, priceLabel, apply, back, note);
    }

    /// <summary>What the greyed Apply waits for.</summary>
    public const string WaitingNote = "Make a change to apply it";

    /// <summary>Where the line between the price and the buttons goes: what Apply waits for, or a word of warning.</summary>
    public const float NoteTop = PriceTop + 68f;

    private static GameObject PriceTag(GameObject panel, string name, int price, Color textColor)
    {
        var tag = UiKit.Rect(panel, name, 28, PriceTop, Width - 56, 64, Anchor.TopLeft);
        UiKit.Text(tag, "PRICE", 0, 0, 140, 64, 28, Anchor.Left, TextAlign.Left, color: UiKit.DimText, name: "Caption");
        var coin = UiKit.Rect(tag, "Coin", 150, 0, 48, 48, Anchor.Left);
        UiKit.Fill(coin, CoinColor, ImageStyle.Circle).Outline = Color.FromHex("#B8860B");
        UiKit.Text(coin, "$", 0, 0, 48, 48, 30, Anchor.Center, TextAlign.Center, bold: true, color: Color.FromHex("#7A5300"));
        UiKit.Text(tag, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 212, 0, 280, 64, 48,
            Anchor.Left, TextAlign.Left, bold: true, color: textColor, name: "Price");
        return tag;
    }

    /// <summary>A colour picker with its square, hue bar and markers, and under it a swatch and the r/g/b read-out.</summary>
    public static ColorPicker Picker(GameObject panel, float y, float height)
    {
        var o = UiKit.Rect(panel, "Picker", 0, y, 420, height, Anchor.Top);
        var picker = o.AddComponent<ColorPicker>();
        var face = o.AddComponent<ColorPickerFace>();
        face.Picker = picker;
        face.Square = UiKit.Fill(UiKit.Rect(o, "Square", 0, 0, height, height, Anchor.TopLeft), Color.White);
        face.HueBar = UiKit.Fill(UiKit.Rect(o, "HueBar", 0, 0, 48, height, Anchor.TopRight), Color.White);
        var squareMarker = UiKit.Rect(o, "SquareMarker", 0, 0, 26, 26, Anchor.TopLeft);
        var ring = UiKit.Fill(squareMarker, new Color(1, 1, 1, 0.25f), ImageStyle.Circle);
        ring.Outline = Color.White;
        ring.RaycastTarget = false;
        face.SquareMarker = squareMarker.GetComponent<UIRect>();
        var hueMarker = UiKit.Rect(o, "HueMarker", 0, 0, 58, 10, Anchor.TopLeft);
        var notch = UiKit.Fill(hueMarker, Color.White, ImageStyle.Rounded);
        notch.CornerRadius = 4f;
        notch.Outline = new Color(0.1f, 0.1f, 0.12f);
        notch.RaycastTarget = false;
        face.HueMarker = hueMarker.GetComponent<UIRect>();

        var swatchObject = UiKit.Rect(panel, "Swatch", 28 + (Width - 56 - 420) / 2f, y + height + 18, 96, 56, Anchor.TopLeft);
        var swatchImage = UiKit.Fill(swatchObject, picker.Color, ImageStyle.Rounded);
        swatchImage.CornerRadius = 10f;
        swatchImage.Outline = new Color(1, 1, 1, 0.6f);
        var swatch = swatchObject.AddComponent<ColoredImage>();
        swatch._handle = swatchImage;
        swatch._colorSlider = picker;
        picker.OnValueChanged.AddListener(_ => swatch.SetColor());

        var readoutLabel = UiKit.Text(panel, "", 28 + (Width - 56 - 420) / 2f + 116, y + height + 18, 320, 56, 30,
            Anchor.TopLeft, TextAlign.Left, bold: true, name: "ColourValues");
        var readout = readoutLabel.GameObject.AddComponent<ColorReadout>();
        readout.Picker = picker;
        readout.Text = readoutLabel;
        return picker;
    }

    /// <summary>A captioned slider across the panel with its value on the right.</summary>
    public static Slider Slider(GameObject panel, string caption, float y, string format)
    {
        UiKit.Text(panel, caption, 28, y, 300, 40, 28, Anchor.TopLeft, TextAlign.Left, color: UiKit.DimText, name: caption);
        var value = UiKit.Text(panel, "", -28, y, 220, 40, 30, Anchor.TopRight, TextAlign.Right, bold: true, name: caption + " value");
        var track = UiKit.Rect(panel, caption + " slider", 28, y + 50, Width - 56, 48, Anchor.TopLeft);
        var slider = track.AddComponent<Slider>();
        var readout = track.AddComponent<SliderReadout>();
        readout.Slider = slider;
        readout.Text = value;
        readout.Format = format;
        return slider;
    }

    /// <summary>
    /// A grid of choice buttons, five to a row, each in a cell of its own so growing from 64 to 78 when chosen
    /// moves nothing else. Entry k of the answer is button k's rectangle; clicking it calls <paramref name="choose"/>(k).
    /// </summary>
    public static List<UIRect> ChoiceGrid(GameObject panel, float y, int count, Func<int, Texture?> icon, Action<int> choose)
    {
        int rows = (count + GridColumns - 1) / GridColumns;
        var grid = UiKit.Rect(panel, "Choices", 0, y, GridColumns * GridCell, rows * GridCell, Anchor.Top);
        var buttons = new List<UIRect>(count);
        for (int k = 0; k < count; k++)
        {
            int index = k;
            var cell = UiKit.Rect(grid, "Cell" + k, k % GridColumns * GridCell, k / GridColumns * GridCell, GridCell, GridCell, Anchor.TopLeft);
            var o = UiKit.Rect(cell, "Choice" + k, 0, 0, ChoiceButtons.NormalSize.X, ChoiceButtons.NormalSize.Y, Anchor.Center);
            var face = UiKit.Fill(o, icon(k) is null ? UiKit.ButtonColor : Color.White, ImageStyle.Rounded);
            face.CornerRadius = 10f;
            face.Texture = icon(k);
            var button = o.AddComponent<Button>();
            button.NormalColor = face.Color;
            button.OnClick.AddListener(() => choose(index));
            // The number names the choice for keyboard players and scripts; it sits in a corner, off the picture.
            var number = UiKit.Text(o, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), -2, 0, 30, 26, 22,
                Anchor.BottomRight, TextAlign.Right, bold: true, name: "Label");
            number.GameObject.GetComponent<UIRect>()!.Pivot = new System.Numerics.Vector2(1f, 1f);
            buttons.Add(o.GetComponent<UIRect>()!);
        }
        return buttons;
    }
}
