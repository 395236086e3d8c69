/*
 * Feeds keys, pad buttons and mouse presses into a test engine and checks which control engine.Ui
 * then focuses, presses or edits. A test usually builds a canvas, steps a frame so that the
 * controls are laid out, sets a starting focus with Ui.Focus, and sends input through Tap, which
 * runs the frames that handle it. Focused turns the result into a name to compare. Claimer and
 * EscapeWatcher play the part of scene code that talks to the UI from Update. The last test
 * compares outline settings and needs no engine.
 */
using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.UI;

/// <summary>Focus by direction, back on Escape and B, sliders and pickers on the keys, and the look of the focus.</summary>
public class NavigationTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another: the press must be seen by a Step,
    /// and without the release the next Tap of the same key would be a continued hold, not a new
    /// press.
    /// </summary>
    private static void Tap(Engine e, Key k)
    {
        e.Input.SetKey(k, true);
        e.Step(TestEngine.Frame);
        e.Input.SetKey(k, false);
        e.Step(TestEngine.Frame);
    }

    private static void Tap(Engine e, PadButton b)
    {
        e.Input.SetPad(b, true);
        e.Step(TestEngine.Frame);
        e.Input.SetPad(b, false);
        e.Step(TestEngine.Frame);
    }

    /// <summary>
    /// Names the focused control by its label if it is a button, else by its object's name, so a
    /// focused slider on the object Volume gives "Volume"; with no focus it gives "none".
    /// </summary>
    private static string Focused(Engine e) => (e.Ui.Focused as Button)?.LabelText ?? e.Ui.Focused?.GameObject.Name ?? "none";

    /// <summary>
    /// A garage-like layout: a row of tabs top left, a tall menu column on the right, a strip of small thumbnails
    /// along the bottom whose last one sits left of a big Buy button that is taller than it.
    /// </summary>
    private static Engine Layout()
    {
        var (engine, canvas) = UiFixture.Canvas();
        UiFixture.Button(canvas, "Tab1", 32, 116, 224, 64);
        UiFixture.Button(canvas, "Tab2", 268, 116, 224, 64);
        UiFixture.Button(canvas, "Drive", 1480, 500, 420, 84);
        UiFixture.Button(canvas, "Roam", 1480, 592, 420, 76);
        UiFixture.Button(canvas, "Tune", 1480, 676, 420, 76);
        // Thumbnails are 110 wide at a pitch of 122, so Thumb0 spans x 54 to 164 and Thumb4 542 to
        // 652.
        for (int i = 0; i < 5; i++) UiFixture.Button(canvas, "Thumb" + i, 54 + i * 122, 959, 110, 64);
        UiFixture.Button(canvas, "Buy", 1496, 940, 364, 84);
        engine.Step(TestEngine.Frame);
        return engine;
    }

    /// <summary>
    /// Closest in a straight line is not the rule. From Tab2, which ends at (492, 180), Thumb4 is
    /// 50 right and 779 down, about 780 away, while Drive is 988 right and 320 down, about 1040
    /// away; Right must still choose Drive, as it lies more in the arrow's direction.
    /// </summary>
    [Theory]
    [InlineData("Thumb4", Key.Right, "Buy")]
    [InlineData("Buy", Key.Left, "Thumb4")]
    [InlineData("Thumb2", Key.Left, "Thumb1")]
    // The taller Buy button beside the strip is not "above" a thumbnail.
    [InlineData("Thumb4", Key.Up, "Tab2")]
    [InlineData("Thumb0", Key.Up, "Tab1")]
    [InlineData("Tab1", Key.Right, "Tab2")]
    [InlineData("Drive", Key.Down, "Roam")]
    [InlineData("Tune", Key.Down, "Buy")]
    [InlineData("Buy", Key.Up, "Tune")]
    [InlineData("Tab2", Key.Right, "Drive")]
    // Nothing further that way: the focus stays.
    [InlineData("Tab1", Key.Left, "Tab1")]
    [InlineData("Buy", Key.Down, "Buy")]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key arrow, string expected)
    {
        var engine = Layout();
        engine.Ui.Focus(engine.Ui.FindButton(from));
        Tap(engine, arrow);
        Assert.Equal(expected, Focused(engine));
    }

    [Fact]
    public void The_dpad_moves_like_the_arrows_and_south_presses()
    {
        var engine = Layout();
        int pressed = 0;
        engine.Ui.FindButton("Roam")!.OnClick.AddListener(() => pressed++);
        Tap(engine, PadButton.DPadDown);
        Assert.True(engine.Ui.FocusVisible);
        engine.Ui.Focus(engine.Ui.FindButton("Drive"));
        Tap(engine, PadButton.DPadDown);
        Assert.Equal("Roam", Focused(engine));
        Tap(engine, PadButton.South);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void A_mouse_click_hides_the_ring_and_the_keys_bring_it_back()
    {
        var engine = Layout();
        Tap(engine, Key.Tab);
        Assert.True(engine.Ui.FocusVisible);
        // The pointer is not placed first, so it is the press itself, and not a hit on a
        // particular control, that has to hide the ring.
        engine.Input.SetPointerButton(PointerButton.Left, true);
        engine.Step(TestEngine.Frame);
        engine.Input.SetPointerButton(PointerButton.Left, false);
        engine.Step(TestEngine.Frame);
        Assert.False(engine.Ui.FocusVisible);
        // Enter does nothing while no ring shows: the player cannot see what it would press.
        int clicks = 0;
        ((Button)engine.Ui.Focused!).OnClick.AddListener(() => clicks++);
        Tap(engine, Key.Enter);
        Assert.Equal(0, clicks);
        Tap(engine, Key.Down);
        Assert.True(engine.Ui.FocusVisible);
    }

    [Fact]
    public void While_something_steers_with_the_arrows_they_steer_and_tab_still_moves_the_focus()
    {
        var engine = Layout();
        var driver = engine.CreateObject("driver").AddComponent<Claimer>();
        engine.Step(TestEngine.Frame);
        engine.Ui.Focus(engine.Ui.FindButton("Drive"));
        Tap(engine, Key.Down);
        // Steering hides the ring, so that the pad's A (the handbrake) presses nothing unseen.
        Assert.Equal("Drive", Focused(engine));
        Assert.False(engine.Ui.FocusVisible);
        // With the ring hidden, the first Tab just shows it again on Drive; the second moves on to
        // Roam.
        Tap(engine, Key.Tab);
        Assert.True(engine.Ui.FocusVisible);
        Assert.Equal("Drive", Focused(engine));
        Tap(engine, Key.Tab);
        Assert.Equal("Roam", Focused(engine));
        // Once nothing claims them, the arrows navigate again.
        driver.Enabled = false;
        engine.Frames(10);
        engine.Ui.Focus(engine.Ui.FindButton("Drive"));
        Tap(engine, Key.Down);
        Assert.Equal("Roam", Focused(engine));
    }

    /// <summary>
    /// Claims the arrows in each Update while enabled, as a driving script would; setting Enabled
    /// to false stops the claim from being renewed.
    /// </summary>
    private sealed class Claimer : Component
    {
        protected override void Update() => Engine.Ui.ClaimDirections();
    }

    [Fact]
    public void A_full_screen_cover_keeps_the_focus_on_what_is_drawn_over_it()
    {
        var (engine, canvas) = UiFixture.Canvas();
        UiFixture.Button(canvas, "Behind", 100, 100);
        var cover = canvas.CreateChild("Cover");
        cover.AddComponent<UIRect>().Stretch();
        // Half transparent, yet it still counts as a cover: Behind drops out of Focusables, while
        // Close stays because it is a child of the cover and is drawn over it.
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        UiFixture.Button(cover, "Close", 800, 500).IsBack = true;
        engine.Step(TestEngine.Frame);
        Assert.Equal(["Close"], engine.Ui.Focusables.Select(c => ((Button)c).LabelText));
        cover.SetActive(false);
        engine.Step(TestEngine.Frame);
        Assert.Equal(["Behind"], engine.Ui.Focusables.Select(c => ((Button)c).LabelText));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)] // the pad's east button
    public void Escape_and_B_press_the_topmost_back_button(Key key)
    {
        var (engine, canvas) = UiFixture.Canvas();
        var calls = new List<string>();
        var outer = UiFixture.Button(canvas, "Back", 100, 900);
        outer.IsBack = true;
        outer.OnClick.AddListener(() => calls.Add("outer"));
        // Created after Back on the same canvas, so it is drawn on top and its Close is the first
        // to be pressed.
        var dialog = canvas.CreateChild("Dialog");
        dialog.AddComponent<UIRect>().At(600, 300, 600, 400, 0, 0);
        var close = UiFixture.Button(dialog, "Close", 10, 10);
        close.IsBack = true;
        close.OnClick.AddListener(() =>
        {
            calls.Add("dialog");
            // Hiding the dialog takes its Close out of the running; otherwise the second press
            // would record "dialog" again.
            dialog.SetActive(false);
        });
        engine.Step(TestEngine.Frame);
        for (int i = 0; i < 2; i++)
        {
            if (key == Key.None) Tap(engine, PadButton.East);
            else Tap(engine, key);
        }
        Assert.Equal(["dialog", "outer"], calls);
    }

    [Fact]
    public void Escape_with_no_back_button_is_left_for_the_scene_and_b_is_not()
    {
        var (engine, canvas) = UiFixture.Canvas();
        UiFixture.Button(canvas, "Drive", 100, 100);
        var seen = engine.CreateObject("pause").AddComponent<EscapeWatcher>();
        Tap(engine, PadButton.East);
        Assert.Equal(0, seen.Count);
        Tap(engine, Key.Escape);
        // The watcher counts frames and runs through both frames of each Tap, so a count of one
        // also proves that EscapeLeftOver holds for a single frame per press.
        Assert.Equal(1, seen.Count);
    }

    private sealed class EscapeWatcher : Component
    {
        public int Count;
        protected override void Update()
        {
            if (Engine.Ui.EscapeLeftOver) Count++;
        }
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right_and_leaves_with_up_and_down()
    {
        var (engine, canvas) = UiFixture.Canvas();
        UiFixture.Button(canvas, "Above", 100, 100);
        var o = canvas.CreateChild("Volume");
        o.AddComponent<UIRect>().At(100, 300, 600, 48, 0, 0);
        var slider = o.AddComponent<Slider>();
        slider.Value = 0.5f;
        engine.Step(TestEngine.Frame);
        engine.Ui.Focus(slider);
        Tap(engine, Key.Right);
        Tap(engine, Key.Right);
        // One tap moves the slider by 0.05: 0.5 + 2 × 0.05 = 0.6, and one step back gives 0.55.
        Assert.Equal(0.6f, slider.Value, 3);
        Tap(engine, PadButton.DPadLeft);
        Assert.Equal(0.55f, slider.Value, 3);
        // Held, it repeats after a short wait.
        engine.Input.SetKey(Key.Left, true);
        // From 0.55 down to 0.1 or less takes at least nine steps of 0.05, so a hold that moved
        // once would stop at 0.5 and fail.
        engine.Frames(120);
        engine.Input.SetKey(Key.Left, false);
        Assert.InRange(slider.Value, 0f, 0.1f);
        // Up does not change the slider, so it moves the focus to the button above.
        Tap(engine, Key.Up);
        Assert.Equal("Above", Focused(engine));
    }

    [Fact]
    public void Enter_on_a_picker_lets_the_arrows_move_its_colour_until_enter_again()
    {
        var (engine, canvas) = UiFixture.Canvas();
        var o = canvas.CreateChild("Picker");
        o.AddComponent<UIRect>().At(100, 100, 420, 360, 0, 0);
        var picker = o.AddComponent<ColorPicker>();
        picker.Color = Color.FromHsv(0.5f, 0.5f, 0.5f);
        UiFixture.Button(canvas, "Apply", 100, 600);
        int changes = 0;
        picker.OnValueChanged.AddListener(_ => changes++);
        engine.Step(TestEngine.Frame);
        engine.Ui.Focus(picker);
        Tap(engine, Key.Enter);
        Assert.Same(picker, engine.Ui.EditingPicker);
        engine.Input.SetKey(Key.Right, true);
        // Right raises saturation and Up raises brightness while held; from 0.5 each must gain
        // more than 0.1 in its 30 frames, and the hue must stay at 0.5.
        engine.Frames(30);
        engine.Input.SetKey(Key.Right, false);
        engine.Input.SetKey(Key.Up, true);
        engine.Frames(30);
        engine.Input.SetKey(Key.Up, false);
        Assert.True(picker.Saturation > 0.6f, $"saturation {picker.Saturation}");
        Assert.True(picker.Brightness > 0.6f, $"brightness {picker.Brightness}");
        Assert.Equal(0.5f, picker.Hue, 2);
        // With Shift held, Down moves the hue instead, from 0.5 to above 0.55.
        engine.Input.SetKey(Key.LeftShift, true);
        engine.Input.SetKey(Key.Down, true);
        engine.Frames(30);
        engine.Input.SetKey(Key.Down, false);
        engine.Input.SetKey(Key.LeftShift, false);
        Assert.True(picker.Hue > 0.55f, $"hue {picker.Hue}");
        Assert.True(changes > 0);
        // Still on the picker while editing; Enter ends it, then Down goes on to Apply.
        Assert.Same(picker, engine.Ui.Focused);
        Tap(engine, Key.Enter);
        Assert.Null(engine.Ui.EditingPicker);
        Tap(engine, Key.Down);
        Assert.Equal("Apply", Focused(engine));
    }

    [Fact]
    public void A_list_scrolls_to_show_the_control_the_focus_moves_to()
    {
        var (engine, canvas) = UiFixture.Canvas();
        var strip = canvas.CreateChild("Strip");
        strip.AddComponent<UIRect>().At(0, 900, 600, 100, 0, 0);
        var group = strip.AddComponent<LayoutGroup>();
        group.Direction = LayoutDirection.Horizontal;
        var cards = new List<Button>();
        // Ten cards of 110 need at least 1100 units in a strip 600 wide, so the last ones start
        // outside the view and need scrolling to be seen. The group sets their places, which is
        // why they are created at 0, 0.
        for (int i = 0; i < 10; i++)
        {
            var card = UiFixture.Button(strip, "Card" + i, 0, 0, 110, 64);
            card.GetComponent<UIRect>()!.Size = new Vector2(110, 64);
            cards.Add(card);
        }
        engine.Step(TestEngine.Frame);
        engine.Ui.Focus(cards[0]);
        // Nine moves go from Card0 to Card9; a card outside the view must still be a target for
        // the arrow.
        for (int i = 0; i < 9; i++) Tap(engine, Key.Right);
        Assert.Same(cards[9], engine.Ui.Focused);
        var view = strip.GetComponent<UIRect>()!.CanvasRect;
        var last = cards[9].GetComponent<UIRect>()!.CanvasRect;
        Assert.True(group.Scroll > 0f);
        Assert.InRange(last.Right, view.X, view.Right);
    }

    [Fact]
    public void The_focus_ring_is_not_the_selection_outline_and_shows_on_every_face()
    {
        var focus = OutlineLook.Focus;
        var selection = OutlineLook.Selection;
        Assert.NotEqual(selection, focus);
        // A different colour, held clear of the control's edge, and thicker: a chosen thumbnail that has the focus shows both.
        Assert.True(OutlineLook.Contrast(focus.Core, selection.Core) >= 2f);
        // The focus ring starts at least 2 units outside the selection outline: with an outline 3
        // thick, the gap must be 5 or more.
        Assert.True(focus.Gap >= selection.Thickness + 2f);
        Assert.True(focus.Thickness > selection.Thickness);
        // The faces the game's controls wear: the accent, the dark button, the panel, a white icon.
        Color[] faces = [Color.Accent, Color.FromHex("#2B2F3A"), new Color(0.08f, 0.09f, 0.12f), Color.White, Color.FromHex("#FFC531")];
        foreach (var face in faces) Assert.True(focus.BestContrastOn(face) >= 4.5f, $"the focus ring fades into {face}");
        // The selection outline is the accent: on an accent face it is invisible, which the focus must never be.
        Assert.True(selection.BestContrastOn(Color.Accent) < 1.5f);
    }
}
