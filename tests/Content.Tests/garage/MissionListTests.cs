/*
 * Opens the garage's Progress screen by click, key and pad, and checks its tabs, rows, wins, best
 * times and the way from a row to the map. Shown collects the rows of the open tab, and tests pick
 * one by its mission name, which is also the key its win is saved under. Wins are seeded before
 * the game opens. Choosing a level passes through the store: the row's button saves the name as
 * the map target, the city reads it to draw the route, and the garage reads it again to mark the
 * row.
 */
using CamberCity.Content.Map;
using CamberCity.Content.Missions;
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Map;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.UI;
using static CamberCity.Content.Tests.UI.FocusWalk;

namespace CamberCity.Content.Tests.Garage;

/// <summary>The garage's Progress screen: every level by kind, what is won, the best times, and the way to each on the map.</summary>
public class MissionListTests
{
    /// <summary>
    /// Keeps only rows whose parents are active too, which leaves out the rows of tabs that are not
    /// open.
    /// </summary>
    private static List<MissionListEntry> Shown(GarageFixture g)
    {
        var list = new List<MissionListEntry>();
        foreach (var e in g.Engine.FindObjectsOfType<MissionListEntry>())
            if (e.GameObject.ActiveInHierarchy) list.Add(e);
        return list;
    }

    /// <summary>
    /// Runs the same walk twice, with keys for false and with the pad for true.
    /// </summary>
    public static TheoryData<bool> Pad => new() { false, true };

    [Theory]
    [MemberData(nameof(Pad))]
    public void The_keys_and_the_pad_open_the_list_on_its_first_tab_reach_its_rows_and_go_back_out(bool pad)
    {
        using var g = new GarageFixture();
        var ui = g.Engine.Ui;
        // Focus is placed by hand, so the walk starts from the button that opens the list.
        ui.Focus(ui.FindButton("Progress"));
        if (pad) Tap(g, PadButton.South);
        else Tap(g, Key.Enter);
        Assert.True(g.TextShown("CITY PROGRESS"));
        // The list must take the focus on opening and show it, or a player without a pointer would
        // not know where they are.
        Assert.True(ui.Focused is Button { LabelText: "Parking" } && ui.FocusVisible,
            $"the list opened with the focus on {(ui.Focused is { } f ? NameOf(f) : "nothing")}");
        // The garage behind is out of reach, and the reward notices slide in under the list, not over it.
        Assert.DoesNotContain(ui.Focusables, c => c is Button { LabelText: "Drive" or "Progress" or "Shop" });
        // A lower sort order is drawn underneath, so the notices cannot cover the list.
        Assert.True(g.Find("RewardsCanvas").GetComponent<Canvas>()!.SortOrder < MissionListBuilder.SortOrder);

        if (pad) Tap(g, PadButton.DPadDown);
        else Tap(g, Key.Down);
        Assert.True(ui.Focused is Button { LabelText: MissionListBuilder.ShowOnMapLabel }, "Down from the tabs reached no row");
        if (pad) Tap(g, PadButton.DPadRight);
        else Tap(g, Key.Right);
        // Rows are laid out in columns: right of the first level sits the second, which is
        // numbered 1 because levels count from 0.
        Assert.True(ui.Focused is Button { LabelText: MissionListBuilder.ShowOnMapLabel } b && b.GameObject.Name.StartsWith("Parking Level 1", StringComparison.Ordinal),
            $"Right from the first column went to {(ui.Focused is { } r ? r.GameObject.Name : "nothing")}");

        if (pad) Tap(g, PadButton.East);
        else Tap(g, Key.Escape);
        Assert.False(g.TextShown("CITY PROGRESS"));
        // The key that closes the list must not also reach the garage and open the pause screen.
        Assert.False(g.TextShown("PAUSED"));
        Assert.NotNull(ui.FindButton("Drive"));
    }

    /// <summary>
    /// Tab labels and saved names can differ: the tab reads Street-X while its levels are named
    /// StreetX.
    /// </summary>
    [Theory]
    [InlineData("Parking", "Parking Level ")]
    [InlineData("Parkour", "Parkour Level ")]
    [InlineData("Street-X", "StreetX Level ")]
    public void Each_kind_lists_its_twenty_levels_with_their_rewards_and_a_way_to_the_map(string tab, string prefix)
    {
        using var g = new GarageFixture();
        g.Click("Progress");
        Assert.True(g.TextShown("CITY PROGRESS"));
        g.Click(tab);
        var rows = Shown(g);
        Assert.Equal(20, rows.Count);
        // Twenty rows and twenty different names found among them leave no room for a duplicate or
        // a stranger.
        for (int n = 0; n < 20; n++) Assert.Contains(rows, r => r._missionName == prefix + n);
        foreach (var r in rows)
        {
            Assert.StartsWith(prefix, r._missionName);
            // Rewards are shown with grouped thousands, so 1500 reads 1,500 whatever the machine's
            // language.
            Assert.Equal(r._reward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), r._rewardText!.Text);
            Assert.Equal("Not won", r._statusText!.Text);
            var button = r.GameObject.GetComponentInChildren<Button>();
            Assert.Equal(MissionListBuilder.ShowOnMapLabel, button!.LabelText);
        }
        // Counted over the whole scene and not just the rows, so a button left showing from
        // another tab would push the total past 20.
        int shownButtons = 0;
        foreach (var b in g.Engine.FindObjectsOfType<Button>())
            if (b.IsActiveAndEnabled && b.LabelText == MissionListBuilder.ShowOnMapLabel) shownButtons++;
        Assert.Equal(20, shownButtons);
    }

    [Fact]
    public void A_won_level_shows_as_won_with_its_best_time_and_an_old_save_without_best_times_shows_none()
    {
        using var g = new GarageFixture(seed: s =>
        {
            s.SetInt(SaveKeys.ParkourLevel(3), SaveKeys.FlagSet);
            s.SetFloat(BestTimes.TimeKey(SaveKeys.ParkourLevel(3)), 65.34f);
            // Won before best times were kept: won, no time.
            s.SetInt(SaveKeys.ParkourLevel(4), SaveKeys.FlagSet);
        });
        g.Click("Progress");
        g.Click("Parkour");
        var rows = Shown(g);
        var won = rows.Find(r => r._missionName == SaveKeys.ParkourLevel(3))!;
        Assert.Equal("Won", won._statusText!.Text);
        // 65.34 seconds is one minute and 5.34 seconds, shown to a tenth.
        Assert.Equal("1:05.3", won._bestText!.Text);
        var old = rows.Find(r => r._missionName == SaveKeys.ParkourLevel(4))!;
        Assert.Equal("Won", old._statusText!.Text);
        Assert.Equal("", old._bestText!.Text);
        // Two wins among three kinds of twenty levels: 2 / 60 is 3.3 percent, shown as 3%.
        Assert.True(g.TextShown("3%"));
    }

    [Fact]
    public void Show_on_map_takes_the_player_to_the_city_with_that_zone_picked_and_the_route_to_it_drawn()
    {
        using var g = new GarageFixture();
        g.Click("Progress");
        g.Click("Street-X");
        string name = SaveKeys.StreetXLevel(7);
        var row = Shown(g).Find(r => r._missionName == name)!;
        Assert.True(row.GameObject.GetComponentInChildren<Button>()!.Click());
        // The target is already saved right after the click, before the city loads, since the
        // store is what carries it from one scene to the other.
        Assert.Equal(name, g.Store.GetString(SaveKeys.MapTarget));
        g.RunUntil(() => g.Scene.Name == GameContent.CityScene, 10f);
        g.Seconds(1f);
        var nav = g.Engine.FindObjectOfType<MapNavigator>()!;
        Assert.Equal(name, nav.Target?._missionName);
        // A length well above zero shows that a real route was found; the distance on screen must
        // come from that same length.
        Assert.True(nav.RouteLength > 20f);
        Assert.True(g.TextShown(MapNavigator.DistanceText(nav.RouteLength)));

        // Back in the garage the list marks the level the map points at.
        Assert.True(g.ClickButton("Garage"));
        g.RunUntil(() => g.Scene.Name == GameContent.GarageScene, 10f);
        g.Frames(3);
        g.Click("Progress");
        g.Click("Street-X");
        var again = Shown(g).Find(r => r._missionName == name)!;
        Assert.True(again._pickedMark!.Enabled);
        // Checking a neighbour proves that the mark singles out one level and is not simply on in
        // all the rows.
        Assert.False(Shown(g).Find(r => r._missionName == SaveKeys.StreetXLevel(6))!._pickedMark!.Enabled);
    }
}
