/*
 * Checks how the UI answers clicks, hits, focus keys, listeners, sliders, colour tags and the
 * colour picker. Pointer tests in UiTests work in window pixels, many through ClickAt; at
 * 1920×1080 these equal canvas units, and at other sizes they are scaled. Others call Click,
 * HitTest or RichText directly, without input. ColorPickerTests builds its own picker, in a
 * rectangle whose size fixes the square and the hue bar. Input takes effect at the next Step, so a
 * press and its release need a frame each.
 */
using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.UI;

public class UiTests
{
    /// <summary>
    /// Presses and releases at one spot, with a Step after each: the button clicks on release, and
    /// both halves must be seen by the UI to count as one click.
    /// </summary>
    private static void ClickAt(Engine engine, Vector2 windowPixel)
    {
        engine.Input.SetPointerPosition(windowPixel);
        engine.Input.SetPointerButton(PointerButton.Left, true);
        engine.Step(TestEngine.Frame);
        engine.Input.SetPointerButton(PointerButton.Left, false);
        engine.Step(TestEngine.Frame);
    }

    [Fact]
    public void A_locked_pointer_hovers_and_clicks_nothing_while_the_keys_still_work_the_menu()
    {
        var (engine, canvas) = UiFixture.Canvas();
        int clicks = 0;
        var b = UiFixture.Button(canvas, "Garage", 100, 100);
        b.OnClick.AddListener(() => clicks++);
        engine.Input.CursorLocked = true;
        ClickAt(engine, new Vector2(150, 130));
        Assert.Equal(0, clicks);
        Assert.False(b.IsHovered);
        Assert.False(engine.Ui.PointerOverUi);

        // Garage is the sole button, so one Tab puts the focus on it and Enter then presses it,
        // though the pointer is locked.
        engine.Input.SetKey(Key.Tab, true);
        engine.Step(TestEngine.Frame);
        engine.Input.SetKey(Key.Tab, false);
        engine.Input.SetKey(Key.Enter, true);
        engine.Step(TestEngine.Frame);
        engine.Input.SetKey(Key.Enter, false);
        engine.Step(TestEngine.Frame);
        Assert.Equal(1, clicks);

        engine.Input.CursorLocked = false;
        ClickAt(engine, new Vector2(150, 130));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_and_release_on_the_same_button_clicks_it_once_at_any_window_size()
    {
        var (engine, canvas) = UiFixture.Canvas(1280, 720);
        var b = UiFixture.Button(canvas, "Go", 100, 100);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // (200, 140) on the reference canvas is (133, 93) in a 1280×720 window.
        ClickAt(engine, new Vector2(133, 93));
        Assert.Equal(1, clicks);

        // Pressing on the button and releasing elsewhere is no click.
        engine.Input.SetPointerPosition(new Vector2(133, 93));
        engine.Input.SetPointerButton(PointerButton.Left, true);
        engine.Step(TestEngine.Frame);
        // In canvas units this is (1350, 900), well outside the button's 100 to 300 by 100 to 180.
        engine.Input.SetPointerPosition(new Vector2(900, 600));
        engine.Input.SetPointerButton(PointerButton.Left, false);
        engine.Step(TestEngine.Frame);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)] // a narrower window: the canvas grows taller, and what hangs from the bottom moves
    [InlineData(2560, 1080)] // a wider one: the right edge moves out
    public void The_pointer_finds_a_nested_button_exactly_where_its_rectangle_is(int width, int height)
    {
        var (e, canvas) = UiFixture.Canvas(width, height);
        using var engine = e;
        var dock = canvas.CreateChild("dock");
        dock.AddComponent<UIRect>().At(-60f, -40f, 700f, 400f, 1f, 1f); // hangs from the bottom right corner
        var group = dock.CreateChild("group"); // no rectangle of its own: its children are placed in the dock's
        var inner = group.CreateChild("inner");
        inner.AddComponent<UIRect>().Stretch(25f);
        var button = UiFixture.Button(inner, "Go", 30f, 50f, 180f, 60f);
        e.Frames(1);

        // The rectangle comes from the layout itself, so the same checks hold for each window
        // size. A point 1 unit inside the bottom left corner must hit, and points 1 unit past the
        // left or bottom edge must miss.
        var r = button.GetComponent<UIRect>()!.CanvasRect;
        Assert.Same(button, e.Ui.HitTest(r.Center, out bool over, out _));
        Assert.True(over);
        Assert.Same(button, e.Ui.HitTest(new Vector2(r.X + 1f, r.Bottom - 1f), out _, out _));
        Assert.Null(e.Ui.HitTest(new Vector2(r.X - 1f, r.Center.Y), out _, out _));
        Assert.Null(e.Ui.HitTest(new Vector2(r.Center.X, r.Bottom + 1f), out _, out _));
    }

    [Fact]
    public void A_panel_on_top_blocks_clicks_to_buttons_behind_it_and_hidden_buttons_never_click()
    {
        var (engine, canvas) = UiFixture.Canvas();
        var behind = UiFixture.Button(canvas, "Behind", 0, 0, 400, 400);
        int clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        // Added after the button, so it is drawn over it; an Image with no listener is enough to
        // stop the click. At 500×500 it covers the button's 400×400.
        var cover = canvas.CreateChild("cover");
        cover.AddComponent<UIRect>().At(0, 0, 500, 500, 0, 0);
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.8f);
        ClickAt(engine, new Vector2(100, 100));
        Assert.Equal(0, clicks);

        cover.SetActive(false);
        ClickAt(engine, new Vector2(100, 100));
        Assert.Equal(1, clicks);

        behind.GameObject.SetActive(false);
        // A hidden button refuses a click made from code too, returning false, and FindButton
        // passes it over.
        Assert.False(behind.Click());
        Assert.Null(engine.Ui.FindButton("Behind"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_click_count_from_the_next_click()
    {
        var (engine, canvas) = UiFixture.Canvas();
        var b = UiFixture.Button(canvas, "B", 0, 0);
        var calls = new List<string>();
        void Second() => calls.Add("second");
        // This listener adds Second on each click. Click one runs with one listener; click two
        // runs it and the Second added before, while the one added meanwhile waits, hence first,
        // first, second. After the removal a third click leaves the count at 3.
        b.OnClick.AddListener(() =>
        {
            calls.Add("first");
            b.OnClick.AddListener(Second);
        });
        b.Click();
        Assert.Equal(new[] { "first" }, calls);
        b.Click();
        Assert.Equal(new[] { "first", "first", "second" }, calls);
        b.OnClick.RemoveAllListeners();
        b.Click();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Keyboard_focus_walks_the_visible_buttons_and_enter_clicks()
    {
        var (engine, canvas) = UiFixture.Canvas();
        var top = UiFixture.Button(canvas, "Top", 100, 100);
        var bottom = UiFixture.Button(canvas, "Bottom", 100, 300);
        string? clicked = null;
        top.OnClick.AddListener(() => clicked = "top");
        bottom.OnClick.AddListener(() => clicked = "bottom");
        engine.Input.SetKey(Key.Tab, true);
        engine.Step(TestEngine.Frame);
        engine.Input.SetKey(Key.Tab, false);
        engine.Step(TestEngine.Frame);
        engine.Input.SetKey(Key.Tab, true);
        engine.Step(TestEngine.Frame);
        Assert.Same(bottom, engine.Ui.Focused);
        engine.Input.SetKey(Key.Enter, true);
        // Enter is still down here, so the click comes with the press and not the release.
        engine.Step(TestEngine.Frame);
        Assert.Equal("bottom", clicked);
    }

    [Fact]
    public void Slider_keeps_its_range_and_reports_only_real_changes()
    {
        var (engine, canvas) = UiFixture.Canvas();
        var o = canvas.CreateChild("slider");
        o.AddComponent<UIRect>().At(0, 0, 700, 40, 0, 0);
        var s = o.AddComponent<Slider>();
        s.MinValue = 0.23f;
        s.MaxValue = 0.3f;
        var seen = new List<float>();
        // Attached after the range is set, so that any change the limits make to Value is not
        // recorded.
        s.OnValueChanged.AddListener(seen.Add);
        // 1 is clamped to 0.3 and reported; the repeat gives 0.3 again and is silent; 0 is clamped
        // to 0.23 and reported.
        s.Value = 1f;
        s.Value = 1f;
        s.Value = 0f;
        Assert.Equal(new[] { 0.3f, 0.23f }, seen);

        // Dragging to the middle of the track sets the middle value.
        engine.Input.SetPointerPosition(new Vector2(350, 20));
        engine.Input.SetPointerButton(PointerButton.Left, true);
        engine.Step(TestEngine.Frame);
        // 350 of 700 is half the track: 0.23 + 0.5 × 0.07 = 0.265. The press alone sets it, with
        // no movement.
        Assert.Equal(0.265f, s.Value, 3);
    }

    /// <summary>
    /// An unclosed colour tag runs to the end, closing it starts a new span ("go", then " now"),
    /// and a tag such as b stays in the text as written.
    /// </summary>
    [Theory]
    [InlineData("12.50<color=#FF9827>KM", "12.50KM", 2)]
    [InlineData("plain", "plain", 1)]
    [InlineData("<color=#00FF00>go</color> now", "go now", 2)]
    [InlineData("<b>bold?</b>", "<b>bold?</b>", 1)]
    public void Colour_tags_are_parsed_into_spans(string text, string plain, int spans)
    {
        Assert.Equal(plain, RichText.Strip(text));
        Assert.Equal(spans, RichText.Parse(text, Color.White).Length);
    }

    [Fact]
    public void Colour_tag_colours_its_run()
    {
        var s = RichText.Parse("1.00<color=#FF9827>KM", Color.White);
        Assert.Equal(Color.White, s[0].Color);
        Assert.True(s[1].Color.ApproximatelyEquals(Color.FromBytes(0xFF, 0x98, 0x27)));
    }
}

public class ColorPickerTests
{
    private static (Engine engine, ColorPicker picker) Fixture()
    {
        var engine = TestEngine.Create();
        var canvas = engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var o = canvas.CreateChild("picker");
        // 400 tall: a 400×400 square at (0,0) and the hue bar from x = 416.
        o.AddComponent<UIRect>().At(0, 0, 480, 400, 0, 0);
        return (engine, o.AddComponent<ColorPicker>());
    }

    [Fact]
    public void Setting_the_colour_from_code_reports_only_real_changes()
    {
        var (_, picker) = Fixture();
        var seen = new List<Color>();
        picker.OnValueChanged.AddListener(seen.Add);
        picker.Color = new Color(0.2f, 0.4f, 0.6f);
        // The nudge makes a different float but counts as the same colour, and
        // SetColorWithoutNotify is silent although it does change the colour, so one report is
        // left.
        picker.Color = new Color(0.2f, 0.4f, 0.6f + 1e-7f);
        picker.SetColorWithoutNotify(Color.Green);
        Assert.Single(seen);
        Assert.Equal((0, 255, 0), picker.Bytes);
    }

    [Fact]
    public void Dragging_in_the_square_sets_saturation_and_value_and_the_bar_sets_hue()
    {
        var (engine, picker) = Fixture();
        picker.SetColorWithoutNotify(Color.Red);
        var seen = new List<Color>();
        picker.OnValueChanged.AddListener(seen.Add);

        // Saturation runs left to right, 200 / 400 = 0.5; value runs bottom to top, 1 - 300 / 400
        // = 0.25.
        engine.Input.SetPointerPosition(new Vector2(200, 300)); // half saturation, quarter value
        engine.Input.SetPointerButton(PointerButton.Left, true);
        engine.Step(TestEngine.Frame);
        Assert.Equal(0.5f, picker.Saturation, 2);
        Assert.Equal(0.25f, picker.Brightness, 2);
        Assert.True(picker.Color.ApproximatelyEquals(Color.FromHsv(0, 0.5f, 0.25f)));
        engine.Input.SetPointerButton(PointerButton.Left, false);
        engine.Step(TestEngine.Frame);

        engine.Input.SetPointerPosition(new Vector2(430, 200)); // halfway down the hue bar: cyan
        engine.Input.SetPointerButton(PointerButton.Left, true);
        engine.Step(TestEngine.Frame);
        // The bar reads top to bottom, 200 / 400 = 0.5. With saturation and value kept, the colour
        // becomes about (0.125, 0.25, 0.25).
        Assert.Equal(0.5f, picker.Hue, 2);
        Assert.True(picker.Color.G > picker.Color.R && picker.Color.B > picker.Color.R);
        // One report for each press; the release between them adds none.
        Assert.Equal(2, seen.Count);
    }
}
