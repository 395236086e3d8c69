/*
 * Plays the tutorial's panels with single key or pad presses, on a headless TutorialCity. Confirm
 * sends the press and lets frames pass; AssertFocusOn checks beforehand that the press will land
 * on the expected button. Only the panels are worked this way: the missions between them are won
 * or lost through TutorialCity's helpers, which teleport the car and click buttons by label.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.UI;
using static CamberCity.Content.Tests.UI.FocusWalk;

namespace CamberCity.Content.Tests.Tutorial;

/// <summary>The tutorial's panels worked with the keyboard alone and with the pad alone: one press goes on each time.</summary>
public class TutorialKeysTests
{
    public static TheoryData<bool> Pad => new() { false, true };

    private static void Confirm(TutorialCity g, bool pad, int frames = 3)
    {
        if (pad) Tap(g, PadButton.South);
        else Tap(g, Key.Enter);
        g.Frames(frames);
    }

    /// <summary>
    /// The focused control and the ring are checked apart: the right button with a hidden ring
    /// fails too.
    /// </summary>
    private static void AssertFocusOn(TutorialCity g, string label, string when)
    {
        var ui = g.Engine.Ui;
        Assert.True(ui.Focused is Button b && b.LabelText == label,
            $"{when}: focus on {(ui.Focused is { } f ? NameOf(f) : "nothing")}, not on \"{label}\"");
        Assert.True(ui.FocusVisible, $"{when}: the focus ring is hidden");
    }

    [Theory]
    [MemberData(nameof(Pad))]
    public void Each_panel_opens_with_the_focus_on_its_main_button_so_one_press_goes_on(bool pad)
    {
        using var g = new TutorialCity();
        AssertFocusOn(g, "Let's drive", "welcome");
        Confirm(g, pad, 5);
        Assert.False(g.Shows("TutorialWelcome"));
        Assert.True(g.Shows("TutorialIntro0"));
        AssertFocusOn(g, "Go", "parkour intro");
        Confirm(g, pad);
        Assert.True(g.Controller.IsPlayerControlled);

        // The intro was closed by Confirm, so StartPart inside WinParkour finds no Go and drives
        // straight to the zone.
        g.WinParkour();
        Assert.True(g.Shows("TutorialContinue"));
        AssertFocusOn(g, "Continue", "continue panel");
        Confirm(g, pad, 5);
        Assert.True(g.Shows("TutorialIntro1"));
        AssertFocusOn(g, "Go", "parking intro");
    }

    [Fact]
    public void The_restart_panel_opens_with_the_focus_on_try_again()
    {
        using var g = new TutorialCity(seed: s => s.SetInt(SaveKeys.TutorialPassIndex, 2));
        g.StartPart(2);
        // The car is left where it is, and waiting 1.5 seconds past the time limit lets the run be
        // lost and the panel come up.
        g.Seconds(StreetXTimer.Seconds + 1.5f);
        Assert.True(g.Shows("TutorialRestart"));
        AssertFocusOn(g, "Try again", "restart panel");
        Confirm(g, pad: false, 5);
        Assert.False(g.Shows("TutorialRestart"));
        Assert.Equal(2, g.ActivePart());
    }

    [Fact]
    public void Escape_on_the_welcome_pauses_and_skips_nothing_and_resuming_gives_the_focus_back()
    {
        using var g = new TutorialCity();
        Tap(g, Key.Escape);
        Assert.True(g.TextShown("PAUSED"), "Escape on the welcome did not pause");
        Assert.True(g.Shows("TutorialWelcome"));
        Assert.Equal(0, g.Index);
        AssertArrowsReachAll(g, "tutorial pause");
        Tap(g, Key.Escape);
        Assert.False(g.TextShown("PAUSED"));
        Assert.True(g.Shows("TutorialWelcome"));
        Assert.Equal(0, g.Index);
        // Checked before the walk on the next line, which moves the focus itself.
        AssertFocusOn(g, "Let's drive", "welcome after the pause");
        AssertArrowsReachAll(g, "tutorial welcome");
    }
}
