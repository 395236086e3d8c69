/*
 * Measures the mission screens as rectangles in canvas units, once for each window size. Each test
 * sets the size before the mission starts, brings up the panels by playing street x level 0, and
 * runs a few more frames so that the layout is settled before it is read. The gaps demanded are
 * wider than zero because borders, shadows and focus rings reach past a rectangle.
 */
using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Missions;

/// <summary>The mission screens laid out at both window sizes the game is played at: nothing sits on anything else.</summary>
public class MissionHudLayoutTests
{
    public static TheoryData<int, int> Sizes() => new() { { 1920, 1080 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void During_a_street_x_run_no_two_panels_on_screen_overlap(int width, int height)
    {
        using var city = new MissionCity();
        city.Engine.Ui.ScreenWidth = width;
        city.Engine.Ui.ScreenHeight = height;
        city.StartFromZone(city.Zone(SaveKeys.StreetXLevel(0)));
        city.Frames(2);

        var panels = UiLayout.ShownPanels(city.Engine);
        // Both panels must be on screen first, or the spacing check could pass without them.
        Assert.Contains(panels, p => p.Name == "StreetXTimer");
        Assert.Contains(panels, p => p.Name == "StreetXScore");
        // Clear air between them, not just no overlap: a panel's border and shadow reach past its rectangle.
        UiLayout.AssertApart(panels, gap: 20f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_win_panel_shows_coin_and_reward_apart_and_centred_as_a_pair(int width, int height)
    {
        using var city = new MissionCity();
        city.Engine.Ui.ScreenWidth = width;
        city.Engine.Ui.ScreenHeight = height;
        string name = SaveKeys.StreetXLevel(0);
        city.StartFromZone(city.Zone(name));
        // Smashes the boxes one by one until the win text shows, as the win may come before the
        // last box.
        for (int k = 0; !city.Engine.Ui.AnyTextContains("MISSION COMPLETE"); k++)
        {
            // Index k equals the number of boxes already visited, so reaching the total without a
            // win fails here, before a box that does not exist is looked up.
            Assert.True(k < MissionLevels.StreetX[0].YellowBoxes, "every yellow box smashed and still no win");
            Assert.True(MissionPlaces.TryFind(city.Engine, $"box:{name}:{k}", out var at, out float heading, out var error), error);
            city.Place(at, heading, frames: 2);
        }
        city.Frames(2);

        var win = city.Find("WinPanel").GetComponent<UIRect>()!.CanvasRect;
        var coin = city.Find("WinPanel").Find("Coin")!.GetComponent<UIRect>()!.CanvasRect;
        var amount = city.Find("RewardAmount").GetComponent<Label>()!;
        // Thousands separators are dropped before comparing, so a label reading "1,500" matches a
        // reward of 1500.
        Assert.Equal(MissionLevels.StreetX[0].Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.Text.Replace(",", ""));
        var text = UiLayout.TextBox(amount);

        Assert.True(text.X - (coin.X + coin.Width) >= 10f, $"the coin ends at {coin.X + coin.Width}, the reward starts at {text.X}");
        // Middle of the span from the coin's left edge to the text's right edge: a coin at 100 and
        // text ending at 300 give 200. It may be 4 units off the panel's middle.
        float pairMiddle = (coin.X + text.X + text.Width) / 2f;
        Assert.InRange(pairMiddle, win.X + win.Width / 2f - 4f, win.X + win.Width / 2f + 4f);

        // The run's time under the reward keeps clear air above the button, focus ring included.
        var runLine = city.Find("RunTime").GetComponent<UIRect>()!.CanvasRect;
        var button = city.Find("WinPanel").GetComponentInChildren<Button>()!.GetComponent<UIRect>()!.CanvasRect;
        // Y grows downwards, so the button's top minus the run line's bottom is the free space
        // between them.
        Assert.True(button.Y - (runLine.Y + runLine.Height) >= 20f, $"the run line ends at {runLine.Y + runLine.Height}, the button starts at {button.Y}");
    }
}
