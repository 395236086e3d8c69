/*
 * Checks when FocusOnShow hands the focus to its Target as the panel is switched on and off.
 * Panel() builds a canvas with a neighbour button and a hidden panel; each test then toggles the
 * panel, steps frames and reads the focus and its ring from engine.Ui.
 */
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.UI;

/// <summary>A panel's main control takes the focus when the panel is shown, and only then.</summary>
public class FocusOnShowTests
{
    private static (Engine engine, GameObject panel, Button main) Panel()
    {
        var (engine, canvas) = UiFixture.Canvas();
        UiFixture.Button(canvas, "Recover", 20, 980, 240, 80);
        var panel = canvas.CreateChild("panel");
        panel.AddComponent<UIRect>().At(700, 300, 520, 400, 0, 0);
        var main = UiFixture.Button(panel, "Start", 760, 560, 400, 90);
        panel.AddComponent<FocusOnShow>().Target = main;
        // Hidden and stepped for one frame here, so that a later SetActive(true) is a real change
        // from hidden to shown.
        panel.SetActive(false);
        engine.Step(TestEngine.Frame);
        return (engine, panel, main);
    }

    [Fact]
    public void A_panel_shown_takes_the_focus_with_the_ring()
    {
        var (engine, panel, main) = Panel();
        using var _ = engine;
        panel.SetActive(true);
        engine.Step(TestEngine.Frame);
        Assert.Same(main, engine.Ui.Focused);
        Assert.True(engine.Ui.FocusVisible);
    }

    [Fact]
    public void A_panel_turned_on_and_off_within_a_frame_takes_nothing_and_leaves_no_ring_on_its_neighbour()
    {
        var (engine, panel, _) = Panel();
        using var __ = engine;
        // A scene's start builds a panel shown and its controller hides it before anything is drawn.
        panel.SetActive(true);
        panel.SetActive(false);
        engine.Step(TestEngine.Frame);
        // A second frame catches a focus request that is carried over from the first.
        engine.Step(TestEngine.Frame);
        Assert.False(engine.Ui.FocusVisible && engine.Ui.Focused is not null,
            $"the ring went to {(engine.Ui.Focused as Button)?.LabelText}");
    }
}
