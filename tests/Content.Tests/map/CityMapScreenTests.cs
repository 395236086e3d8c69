/*
 * Plays the city's minimap and full map through a headless scene, using key taps, pad taps and
 * button clicks. Each test builds its own MissionCity, runs a few frames after every input so the
 * game can react, then reads the outcome from the MapNavigator, the two CityMapViews, the UI and
 * the store. The navigator holds the picked zone and its route, the views draw them, and the store
 * keeps the picked zone's name under SaveKeys.MapTarget. The helpers at the bottom find objects by
 * name, because zone dots and zones are matched through the mission name.
 */
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Content.Map;
using CamberCity.Content.Missions;
using CamberCity.Content.Tests.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Map;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Map;

/// <summary>The minimap, the full map and the route in the real city, headless.</summary>
public class CityMapScreenTests
{
    private static MapNavigator Navigator(MissionCity city) => city.Engine.FindObjectOfType<MapNavigator>()!;

    /// <summary>
    /// Looks first on the object with the frame's name, then through all views, inactive ones
    /// included, since the full map's view has to be found while that map is closed too.
    /// </summary>
    private static CityMapView View(MissionCity city, string frame) => city.Find(frame).GetComponent<CityMapView>()
        ?? city.Engine.FindObjectsOfType<CityMapView>(includeInactive: true).Find(v => v.Name == frame)!;

    /// <summary>
    /// Counts the road marks switched on by their own flag. The state of their parents does not
    /// enter into it.
    /// </summary>
    private static int ActiveMarks(MissionCity city)
    {
        int n = 0;
        foreach (var m in Navigator(city)._marks)
            if (m.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void The_minimap_marks_every_zone_on_show_and_every_pickup_and_keeps_the_car_in_its_middle()
    {
        using var city = new MissionCity();
        var nav = Navigator(city);
        var mini = View(city, "Minimap");
        // Sixty is twenty levels for each of the three mission kinds, so the counts here change
        // with the level tables.
        Assert.Equal(60, nav.Zones.Count);
        Assert.NotEmpty(nav.MoneyPickups);
        Assert.Equal(60, mini.ZoneMarkersShown);

        // The car is moved away from its spawn point first, so a marker fixed at the start
        // position would not pass.
        city.Place(new Vector3(CityLayoutX(2), 0.6f, 30f), 0f);
        city.Frames(2);
        var window = city.Find("Minimap").GetComponent<UIRect>()!.CanvasRect;
        var car = FindChild(city.Find("Minimap"), "Car").GetComponent<UIRect>()!.CanvasRect;
        // Middles are compared, not corners, because the car marker is much smaller than the
        // window. The last argument rounds both to one decimal.
        Assert.Equal(window.X + window.Width / 2f, car.X + car.Width / 2f, 1);
        Assert.Equal(window.Y + window.Height / 2f, car.Y + car.Height / 2f, 1);

        // A mission hides the zones in the street, and so on the map.
        city.StartFromZone(city.Zone(SaveKeys.ParkingLevel(0)));
        city.Frames(2);
        Assert.Equal(0, mini.ZoneMarkersShown);
    }

    [Fact]
    public void M_opens_the_full_map_a_zone_pressed_there_gets_a_route_on_both_maps_and_on_the_road_and_M_closes_it()
    {
        using var city = new MissionCity();
        var nav = Navigator(city);
        Assert.False(city.TextShown(CityMapBuilder.FullMapTitle));
        // The key is down for one frame and up for the next, so that the later press of M counts
        // as a new press and not as a held key.
        city.Engine.Input.SetKey(Key.M, true);
        city.Frames(1);
        city.Engine.Input.SetKey(Key.M, false);
        city.Frames(1);
        Assert.True(city.TextShown(CityMapBuilder.FullMapTitle));
        Assert.True(city.TextShown("No zone picked"));
        // While it is open the map is the screen: the city's own buttons are out of reach.
        Assert.Null(city.Engine.Ui.FindButton("Garage"));

        var far = city.Zone(SaveKeys.StreetXLevel(12));
        // A dot on the map carries its zone's mission name as object name. FindChild throws when
        // there is none, so a missing dot fails here and not as a null later.
        var dot = FindChild(city.Find("MapFrame"), far._missionName).GetComponent<Button>()!;
        Assert.True(dot.Click());
        city.Frames(2);
        Assert.Same(far, nav.Target);
        // Picking also writes the name to the store, which is what lets the choice outlast the
        // scene.
        Assert.Equal(far._missionName, city.Store.GetString(SaveKeys.MapTarget));
        Assert.True(city.TextShown(far._missionName));
        Assert.True(city.TextShown(MapNavigator.DistanceText(nav.RouteLength)));
        Assert.InRange(nav.RouteLength, 20f, 1000f);
        Assert.True(View(city, "Minimap").RouteSegmentsShown > 0);
        Assert.True(View(city, "MapFrame").RouteSegmentsShown > 0);
        Assert.True(ActiveMarks(city) > 0);

        city.Engine.Input.SetKey(Key.M, true);
        city.Frames(1);
        city.Engine.Input.SetKey(Key.M, false);
        city.Frames(1);
        Assert.False(city.TextShown(CityMapBuilder.FullMapTitle));
        Assert.NotNull(city.Engine.Ui.FindButton("Garage"));

        // The route follows the car: nearer the zone, it is shorter.
        float before = nav.RouteLength;
        // Stands the car 40 m behind the zone along the zone's own heading and facing it, so the
        // zone is straight ahead. The 60 m limit below therefore leaves 20 m for the way the route
        // joins the lanes.
        city.Place(far.Transform.Position + new Vector3(0f, 0.6f, 0f) - far.Transform.Forward * 40f, MathUtil.ToEuler(far.Transform.Rotation).Y);
        // The route is not expected to be new on the very next frame, so the navigator gets 0.6 s
        // to measure it again.
        city.Seconds(0.6f);
        Assert.True(nav.RouteLength < before, $"{nav.RouteLength:0} m from near the zone against {before:0} m from the start");
        Assert.True(nav.RouteLength < 60f);

        // The clear button sits on the full map, so the map must be open before the click.
        nav.ToggleFullMap();
        city.Frames(1);
        Assert.True(city.Click(CityMapBuilder.ClearLabel));
        city.Frames(1);
        Assert.Null(nav.Target);
        Assert.Equal("", city.Store.GetString(SaveKeys.MapTarget));
        Assert.Equal(0, ActiveMarks(city));
    }

    /// <summary>
    /// Escape and M are keys, B and X are pad buttons. Tap turns each name into its press.
    /// </summary>
    public static TheoryData<string> Closers => new() { "Escape", "B", "M", "X" };

    /// <summary>
    /// X falls to the default arm, so a new name added to Closers without its own case would be
    /// pressed as X.
    /// </summary>
    private static void Tap(MissionCity city, string what)
    {
        switch (what)
        {
            case "Escape": UI.FocusWalk.Tap(city, Key.Escape); break;
            case "M": UI.FocusWalk.Tap(city, Key.M); break;
            case "B": UI.FocusWalk.Tap(city, PadButton.East); break;
            default: UI.FocusWalk.Tap(city, PadButton.West); break;
        }
    }

    [Theory]
    [MemberData(nameof(Closers))]
    public void The_full_map_holds_the_game_starts_on_its_side_buttons_and_closes_on_escape_b_m_and_x_with_no_pause_under_it(string closer)
    {
        using var city = new MissionCity();
        var ui = city.Engine.Ui;
        // Remembered before the map opens, for the last check, which wants the very same component
        // back.
        var before = ui.Focused;
        // The map is opened with the same device that closes it: "Escape" opens with the M key,
        // "B" opens with pad X. M and X themselves are thus tested as toggles.
        Tap(city, closer is "Escape" or "M" ? "M" : "X");
        Assert.True(city.TextShown(CityMapBuilder.FullMapTitle));
        Assert.True(city.Engine.Time.IsHeld, "the city runs on under the full map");
        Assert.True(city.Engine.Input.GameplaySuspended, "the car's controls steer under the full map");
        Assert.True(ui.Focused is Button { LabelText: CityMapBuilder.NearestLabel } && ui.FocusVisible,
            $"the map opened with the focus on {(ui.Focused is { } f ? UI.FocusWalk.NameOf(f) : "nothing")}");

        // One Left from the side reaches the zone dots, one Right comes back.
        UI.FocusWalk.Tap(city, Key.Left);
        Assert.True(ui.Focused is { } dot && Navigator(city).Zones.Any(z => z._missionName == dot.GameObject.Name), "Left from the side reached no zone");
        // From any dot, a few Rights reach the side again (at most one per column of dots).
        static bool OnSide(Component? c) => c is Button { LabelText: CityMapBuilder.NearestLabel or CityMapBuilder.ClearLabel or CityMapBuilder.CloseLabel };
        // Stops at the first side button, so the count is only a limit that keeps a focus stuck
        // among the dots from looping forever.
        for (int i = 0; i < 12 && !OnSide(ui.Focused); i++) UI.FocusWalk.Tap(city, Key.Right);
        var back = ui.Focused;
        Assert.True(OnSide(back),
            "Right from the dots never reached the side buttons");

        Tap(city, closer);
        Assert.False(city.TextShown(CityMapBuilder.FullMapTitle));
        Assert.False(city.TextShown("PAUSED"), "closing the map opened the pause");
        Assert.False(city.Engine.Time.IsHeld);
        Assert.False(city.Engine.Input.GameplaySuspended);
        Assert.NotNull(ui.FindButton("Garage"));
        // The focus goes back where it was, not to the city button nearest the map's side.
        Assert.Same(before, ui.Focused);
    }

    [Fact]
    public void Nearest_zone_picks_the_closest_zone_and_pressing_again_the_next_one_out()
    {
        using var city = new MissionCity();
        var nav = Navigator(city);
        nav.ToggleFullMap();
        city.Frames(1);
        Assert.True(city.Click(CityMapBuilder.NearestLabel));
        city.Frames(1);
        var first = nav.Target!;
        // Read once and used for both presses, so the two picks are measured from the same point.
        var car = city.Car.Transform.Position;
        // The picked zone is in this list as well and compares equal to itself. The centimetre of
        // slack covers rounding.
        foreach (var z in nav.Zones)
            Assert.True(Vector3.Distance(z.Transform.Position, car) >= Vector3.Distance(first.Transform.Position, car) - 0.01f);
        Assert.True(city.Click(CityMapBuilder.NearestLabel));
        city.Frames(1);
        Assert.NotSame(first, nav.Target);
        // The second pick must be another zone and no nearer than the first. An equal distance is
        // accepted.
        Assert.True(Vector3.Distance(nav.Target!.Transform.Position, car) >= Vector3.Distance(first.Transform.Position, car));
        Assert.True(city.Click(CityMapBuilder.CloseLabel));
        city.Frames(1);
        Assert.False(nav.IsFullMapOpen);
    }

    [Fact]
    public void A_zone_picked_before_the_city_loads_has_its_route_at_once_and_the_route_goes_when_its_mission_is_won()
    {
        string name = SaveKeys.ParkingLevel(0);
        // The seed fills the store before the scene opens, so the navigator meets the saved name
        // while the city is being built, as it would after a restart.
        using var city = new MissionCity(seed: s => s.SetString(SaveKeys.MapTarget, name));
        var nav = Navigator(city);
        city.Frames(2);
        Assert.Equal(name, nav.Target?._missionName);
        Assert.True(nav.RouteLength > 0f);

        city.StartFromZone(city.Zone(name));
        var spot = city.Find("spot:" + name, out float heading);
        city.Place(spot, heading);
        // Parking is won by standing on the spot, not by touching it, so the car is left at rest
        // there. The best time above 3 s shows that the wait counted towards the run.
        city.Seconds(3.5f);
        Assert.True(city.TextShown("MISSION COMPLETE"));
        Assert.Null(nav.Target);
        Assert.Equal("", city.Store.GetString(SaveKeys.MapTarget));
        Assert.True(BestTimes.BestTime(city.Store, name) > 3f);
    }

    /// <summary>
    /// Shifts 1.75 m from the road's middle towards lower X, which puts the car in a lane and not
    /// on the centre line.
    /// </summary>
    private static float CityLayoutX(int road) => CityLayout.RoadCentre(road) - 1.75f;

    private static GameObject FindChild(GameObject root, string name) =>
        TryFind(root, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    /// <summary>
    /// Searches depth first: a child's whole subtree is tried before its next sibling, and the
    /// first match wins. The root's own name is not tested, and null means nothing below it
    /// matched.
    /// </summary>
    private static GameObject? TryFind(GameObject root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name) return c;
            var found = TryFind(c, name);
            if (found is not null) return found;
        }
        return null;
    }
}
