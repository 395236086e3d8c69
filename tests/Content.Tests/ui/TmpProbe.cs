/*
 * Prints, without asserting anything, the name and canvas rectangle of whatever holds the focus
 * after each of six Left presses from the shop's Buy button.
 */
using CamberCity.Content.Tests.Garage;
using CamberCity.Platform.Input;
using CamberCity.Platform.UI;
using Xunit.Abstractions;

namespace CamberCity.Content.Tests.UI;

public class TmpProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var g = new GarageFixture();
        g.Click("Shop");
        g.Click("Buy");
        g.Frames(60);
        g.Engine.Ui.Focus(g.Engine.Ui.FindButton("Buy"));
        for (int i = 0; i < 6; i++)
        {
            // Down and up fall on separate frames, so each round counts as a new press.
            g.Engine.Input.SetKey(Key.Left, true); g.Frames(1); g.Engine.Input.SetKey(Key.Left, false); g.Frames(1);
            var f = g.Engine.Ui.Focused!;
            o.WriteLine($"{f.GameObject.Name} {f.GetComponent<UIRect>()!.CanvasRect}");
        }
    }
}
