/*
 * Checks the city's money pickups, its zones that pay for a watched advertisement, and the
 * advertised retry of a lost street run. Each test builds its own MissionCity, moves the player
 * onto a zone or starts a mission from one, lets simulated time pass, then compares the wallet,
 * the saved flags and the text on screen. Tests that take up an offer press its button and then
 * call WatchToTheEnd, which needs the advertisement to be on screen already.
 */
using System.Numerics;
using CamberCity.Content.Ads;
using CamberCity.Content.City;
using CamberCity.Content.Tests.City;
using CamberCity.Content.Tests.Missions;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Services;

namespace CamberCity.Content.Tests.Ads;

/// <summary>The city's money zones and the retry by advertisement, in the real city scene.</summary>
public class CityAdsTests
{
    /// <summary>
    /// Waits are worked out from the default settings, so they hold only while the city under test
    /// runs on those same defaults.
    /// </summary>
    private static readonly ServiceSettings Defaults = new();

    private static void WatchToTheEnd(MissionCity c)
    {
        // Checked first, so that an offer which opened nothing fails here with a clear message and
        // not later at the Close button.
        Assert.True(c.Engine.Services.HouseAds.IsShowing, "no advertisement is on screen");
        c.Seconds(Defaults.RewardedSeconds + 0.2f);
        Assert.True(c.Click("Close"));
        c.Frames(2);
    }

    /// <summary>
    /// Inactive objects are included because a collected pickup is switched off, not removed;
    /// without them the Single lookups after a collection would find nothing and throw.
    /// </summary>
    private static List<T> All<T>(MissionCity c) where T : class => c.Engine.FindObjectsOfType<T>(includeInactive: true);

    [Fact]
    public void The_city_has_ten_free_pickups_and_five_advertisement_zones_on_its_roads_each_drawn_and_clear_of_the_missions()
    {
        using var c = new MissionCity();
        var free = All<MoneyFreeZone>(c);
        var ad = All<MoneyAdZone>(c);
        Assert.True(free.Count >= 10, $"{free.Count} free pickups");
        Assert.True(ad.Count >= 5, $"{ad.Count} advertisement zones");
        // Saved flags are keyed by zone id, so two zones of one kind sharing an id would also
        // share their collected state.
        Assert.Equal(free.Count, free.Select(z => z.id).Distinct().Count());
        Assert.Equal(ad.Count, ad.Select(z => z.id).Distinct().Count());

        var roads = CityMap.Default.Spots.Where(s => s.Kind == SpotKind.Intersection).Select(s => s.Position).ToList();
        var missions = c.Zones().Select(z => z.Transform.Position).ToList();
        // The advertisement component sits on a child object. Its parent is what gets placed,
        // drawn and hidden, while a free pickup carries its component itself.
        foreach (var place in free.Select(z => z.GameObject).Concat(ad.Select(z => z.GameObject.Parent!)))
        {
            var p = place.Transform.Position;
            // On a road: in line with two intersections along x or along z, within half a road of its middle.
            bool onRoad = roads.Any(r => MathF.Abs(r.X - p.X) <= CityLayout.RoadWidth / 2f) || roads.Any(r => MathF.Abs(r.Z - p.Z) <= CityLayout.RoadWidth / 2f);
            Assert.True(onRoad, $"{place.Name} at {p} is off the roads");
            Assert.True(place.ActiveSelf, $"{place.Name} is hidden in a new game");
            Assert.Contains(place.GetComponentsInChildrenList<MeshRenderer>(), r => r.Mesh is not null && r.DrawDistance >= 140f);
            Assert.All(missions, m => Assert.True(Vector3.Distance(m, p) > 10f, $"{place.Name} stands on a mission zone"));
        }
    }

    [Fact]
    public void A_free_pickup_pays_200_once_and_stays_gone_when_the_city_loads_again()
    {
        using var c = new MissionCity();
        var pickup = All<MoneyFreeZone>(c).Single(z => z.id == 0);
        int before = c.Wallet.totalMoney;
        c.Place(pickup.Transform.Position + new Vector3(0, 0.6f, 0), 0f);
        // After both placements the wallet must be up by exactly one Reward, so a pickup that paid
        // on each would fail below.
        c.Place(pickup.Transform.Position + new Vector3(0, 0.6f, 1f), 0f);

        Assert.Equal(before + MoneyFreeZone.Reward, c.Wallet.totalMoney);
        Assert.True(c.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.MoneyCollectSmallZone, 0)));
        Assert.True(c.Engine.Ui.AnyTextContains("+200"));
        Assert.False(pickup.GameObject.ActiveSelf);

        // Loading the scene builds new zones, so they are looked up again; pickup 0 can only be
        // hidden by its saved flag. Pickup 1 staying active shows that the flag belongs to one id,
        // not to the whole group.
        c.Engine.Scenes.LoadScene(MissionCity.SceneName);
        c.Frames(6);
        Assert.False(All<MoneyFreeZone>(c).Single(z => z.id == 0).GameObject.ActiveSelf);
        Assert.True(All<MoneyFreeZone>(c).Single(z => z.id == 1).GameObject.ActiveSelf);
        Assert.Equal(before + MoneyFreeZone.Reward, c.Wallet.totalMoney);
    }

    [Fact]
    public void An_advertisement_zone_offers_2000_and_pays_it_after_the_advertisement()
    {
        using var c = new MissionCity();
        var zone = All<MoneyAdZone>(c).Single(z => z.id == 0);
        int before = c.Wallet.totalMoney;
        // Gives the first advertisement time to load before the player enters the zone, with 0.2
        // seconds to spare.
        c.Seconds(Defaults.LoadSeconds + 0.2f);
        c.Place(zone.Transform.Position + new Vector3(0, 0.6f, 0), 0f);
        Assert.True(c.Engine.Ui.AnyTextContains("for watching a short advertisement"));

        Assert.True(c.Click(AdOffers.WatchAdLabel));
        WatchToTheEnd(c);

        Assert.Equal(before + CityAdManager.MoneyZoneReward, c.Wallet.totalMoney);
        Assert.True(c.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.ZoneCollected, 0)));
        Assert.False(zone.GameObject.Parent!.ActiveSelf);
        Assert.False(c.Engine.Ui.AnyTextContains("for watching a short advertisement"));
    }

    [Fact]
    public void The_money_goes_with_the_mission_zones_while_a_mission_runs()
    {
        using var c = new MissionCity();
        // The shared root is switched off for a mission, apart from the switch on each zone that
        // marks it collected, so bringing the root back does not revive collected zones.
        var money = c.Find(MoneyZonesBuilder.RootName);
        c.StartFromZone(c.Zone("Parking Level 0"));
        Assert.False(money.ActiveSelf);
        Assert.True(c.Click("Close"));
        c.Frames(3);
        Assert.True(money.ActiveSelf);
    }

    [Fact]
    public void A_lost_street_x_run_can_be_retried_by_advertisement_with_a_fresh_40_seconds()
    {
        using var c = new MissionCity();
        c.StartFromZone(c.Zone("StreetX Level 0"));
        c.Seconds(StreetXTimer.Seconds + 1f);
        Assert.True(c.Engine.Ui.AnyTextContains("Time has run out!"));
        Assert.NotNull(c.Engine.Ui.FindButton(CityAdsBuilder.RetryLabel));

        Assert.True(c.Click(CityAdsBuilder.RetryLabel));
        WatchToTheEnd(c);

        Assert.False(c.Engine.Ui.AnyTextContains("Time has run out!"));
        var timer = All<StreetXTimer>(c).Single();
        Assert.True(timer.GameObject.ActiveSelf);
        // Read straight after the advertisement closes, only two frames into the retry; letting
        // more time pass before this line could move the display off 40.
        Assert.Equal("40", timer.Timer!.Text);
        Assert.True(All<ScoreCounter>(c).Single().GameObject.ActiveSelf);
        // The retry runs its whole 40 seconds again, and can be lost again.
        c.Seconds(StreetXTimer.Seconds - 2f);
        Assert.False(c.Engine.Ui.AnyTextContains("Time has run out!"));
        c.Seconds(3f);
        Assert.True(c.Engine.Ui.AnyTextContains("Time has run out!"));
        // A retry that ends in another loss must not record the level as won.
        Assert.False(c.Store.IsFlagSet(SaveKeys.StreetXLevel(0)));
    }
}
