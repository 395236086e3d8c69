/*
 * Checks how the shops' texts and the greyed Apply respond to each kind of input, on the garage
 * that GarageTuningTests opens. The picker test follows one hint through pointer, focus, editing
 * and back, so each step depends on the state the previous one left. The Apply test clicks the
 * greyed button and watches its note light up and fade while the money stays put.
 */
using CamberCity.Content.Tuning;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Input;
using CamberCity.Platform.UI;
using static CamberCity.Content.Tests.UI.FocusWalk;

namespace CamberCity.Content.Tests.Tuning;

/// <summary>The shops' hints and their greyed Apply, as a mouse, a keyboard and a pad player meet them.</summary>
public class ShopKeysTests
{
    /// <summary>
    /// The first value is both the panel's button label and, with "Shop" added, the name of the
    /// shop's object; the second is the hint shown to a mouse player.
    /// </summary>
    public static TheoryData<string, string> PickerShops => new()
    {
        { "Paint", "Drag to pick a colour for the body." },
        { "Glass", "Pick a tint, then how dark it is." },
        { "Neon", "Pick a bright colour for the underglow." },
    };

    /// <summary>
    /// Looks the label up afresh on each call, so it reads the text as it stands after the latest
    /// input.
    /// </summary>
    private static string Hint(TunedGame game, string shop) =>
        TunedGame.FindObject(game.Engine.ActiveScene, shop + "Shop")!.Find("Hint")!.GetComponent<Label>()!.Text;

    [Theory]
    [MemberData(nameof(PickerShops))]
    public void A_picker_shops_hint_names_the_mouse_the_keys_or_what_moving_the_picker_takes_as_the_player_works_it(string shop, string pointer)
    {
        using var game = GarageTuningTests.Garage(2000);
        game.Click(shop);
        Assert.Equal(pointer, Hint(game, shop));

        var ui = game.Engine.Ui;
        // Twenty presses of Tab bound the walk. If focus never reaches the picker, the loop ends
        // and the type check below fails instead of hanging.
        for (int i = 0; i < 20 && ui.Focused is not ColorPicker; i++) Tap(game, Key.Tab);
        Assert.IsType<ColorPicker>(ui.Focused);
        Assert.Equal(PickerHint.KeysText, Hint(game, shop));
        // Editing begins with the pad and ends with the keyboard, so the two devices must share
        // one editing state.
        Tap(game, PadButton.South);
        Assert.NotNull(ui.EditingPicker);
        Assert.Equal(PickerHint.EditingText, Hint(game, shop));
        Tap(game, Key.Enter);
        Assert.Null(ui.EditingPicker);
        Assert.Equal(PickerHint.KeysText, Hint(game, shop));

        // A click elsewhere hides the ring: the hint speaks to the mouse again.
        game.Drag(new System.Numerics.Vector2(1500, 900), new System.Numerics.Vector2(1500, 900), frames: 1);
        Assert.Equal(pointer, Hint(game, shop));
    }

    [Fact]
    public void Clicking_the_greyed_apply_lights_its_note_buys_nothing_and_the_keys_never_stop_on_it()
    {
        using var game = GarageTuningTests.Garage(2000);
        game.Click("Paint");
        int money = game.Engine.FindObjectOfType<CamberCity.Game.Core.T_Money>()!.totalMoney;
        var panel = TunedGame.FindObject(game.Engine.ActiveScene, "PaintShop")!;
        var standIn = panel.GetComponent<ApplyStandIn>()!;
        // The greyed button is found by object path and clicked at its centre, because it is not
        // among the focusable controls.
        var greyed = panel.Find("ApplyWaiting/ApplyGreyed")!.GetComponent<UIRect>()!.CanvasRect;
        Assert.False(standIn.NoteLit);
        Assert.DoesNotContain(game.Engine.Ui.Focusables, c => c.GameObject.Name == "ApplyGreyed");

        // Equal start and end points make this drag a plain click, and a single move frame keeps
        // it short enough to see the note while it is still lit.
        game.Drag(greyed.Center, greyed.Center, frames: 1);
        Assert.True(standIn.NoteLit, "a click on the greyed Apply went unanswered");
        Assert.Equal(standIn.litColor, panel.Find("ApplyWaiting/WaitingNote")!.GetComponent<Label>()!.Color);
        Assert.Equal(money, game.Engine.FindObjectOfType<CamberCity.Game.Core.T_Money>()!.totalMoney);
        // One second has to outlast the highlight, after which the note is back in its resting
        // colour.
        game.Seconds(1f);
        Assert.False(standIn.NoteLit);
        Assert.Equal(standIn.noteColor, panel.Find("ApplyWaiting/WaitingNote")!.GetComponent<Label>()!.Color);
    }
}
