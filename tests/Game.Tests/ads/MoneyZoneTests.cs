/*
 * Moves a car body through pickup and advertisement triggers and checks the money, the offer
 * panel, the objects left in the street and the flags in the save. A free pickup pays on entry,
 * while an advertisement zone only opens the offer and waits on CityAdManager until a MoneyZone
 * advertisement is watched to its end. Two tests then build a second world from the first one's
 * store to see what lasts.
 */
using System.Numerics;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Tests.Missions;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Tests.Ads;

/// <summary>Free pickups and advertisement zones in a small street, with the car driven through them.</summary>
public class MoneyZoneTests
{
    /// <summary>
    /// Advertisement triggers are 6 units deep, so they cover z from -3 to 3 at A and from 27 to 33
    /// at B. The 24 units between them let the car stand in one without touching the other.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 0), B = new(0, 0, 30);

    [Fact]
    public void A_free_pickup_pays_200_once_even_when_several_colliders_of_the_car_enter_in_one_step_and_stays_gone()
    {
        Platform.Storage.KeyValueStore store;
        using (var w = new AdWorld(world =>
               {
                   world.AddFreeZone(4, A);
                   // A second collider on the car's own object: both arrive in the same physics step.
                   var extra = world.Car.AddComponent<BoxCollider>();
                   // Half of 0.5 around 1.2 spans 0.95 to 1.45 above the car's origin. With the
                   // car placed at 0.5, the box lies at 1.45 to 1.95, inside the pickup's trigger,
                   // which reaches up to 2.4.
                   extra.Center = new Vector3(0, 1.2f, 0);
                   extra.Size = new Vector3(1.4f, 0.5f, 2f);
               }))
        {
            store = w.Fixture.Store;
            var pickup = w.Zones.Find("MoneyPickup.4")!;
            w.Place(A + new Vector3(0, 0.5f, 0));
            w.Place(A + new Vector3(0, 0.5f, 0.5f));

            Assert.Equal(AdWorld.StartBalance + MoneyFreeZone.Reward, w.Balance);
            Assert.True(w.Fixture.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.MoneyCollectSmallZone, 4)));
            Assert.True(w.PopUp.ActiveSelf);
            Assert.False(pickup.ActiveSelf);
        }
        // The city again, from the same save: the pickup is gone for good.
        using var again = new AdWorld(world => world.AddFreeZone(4, A), store: store);
        // The flag saved for id 4 alone puts the pickup away as the scene loads. A world given a
        // store keeps its balance instead of starting at 730 again, so the total below still
        // includes the first payout and must not grow.
        Assert.False(again.Zones.Find("MoneyPickup.4")!.ActiveSelf);
        again.Place(A + new Vector3(0, 0.5f, 0));
        Assert.Equal(AdWorld.StartBalance + MoneyFreeZone.Reward, again.Balance);
    }

    [Fact]
    public void Something_that_is_not_the_players_car_changes_nothing_in_either_zone()
    {
        using var w = new AdWorld(world =>
        {
            world.AddFreeZone(0, A);
            world.AddAdZone(0, B);
            // Only the tag differs from the player's car, so this shows that the zones go by the
            // tag and not by the body that enters.
            world.Car.Tag = "Traffic";
        });
        w.Place(A + new Vector3(0, 0.5f, 0));
        w.Place(B + new Vector3(0, 0.5f, 0));

        Assert.Equal(AdWorld.StartBalance, w.Balance);
        Assert.True(w.Zones.Find("MoneyPickup.0")!.ActiveSelf);
        Assert.False(w.OfferPanel.ActiveSelf);
        Assert.Equal(0, CityAdManager.WaitingZoneCount);
    }

    [Fact]
    public void Two_zones_entered_then_one_advertisement_pays_2000_once_and_records_only_the_last()
    {
        Platform.Storage.KeyValueStore store;
        using (var w = new AdWorld(world =>
               {
                   world.AddAdZone(2, A);
                   world.AddAdZone(6, B);
               }))
        {
            store = w.Fixture.Store;
            w.Place(A + new Vector3(0, 0.5f, 0));
            Assert.True(w.OfferPanel.ActiveSelf);
            w.OfferPanel.SetActive(false); // "No thanks"
            w.Place(B + new Vector3(0, 0.5f, 0));
            Assert.True(w.OfferPanel.ActiveSelf);
            w.LetLoad();

            w.City.ShowRewarded((int)CityAdCallback.MoneyZone);
            w.WatchToTheEnd();

            Assert.Equal(AdWorld.StartBalance + CityAdManager.MoneyZoneReward, w.Balance);
            // The parent is checked, not the trigger, because the parent is what the player sees.
            // Both zones disappear for the one payment, although only zone 6 gets its flag.
            Assert.False(w.Zones.Find("MoneyAdZone.2")!.ActiveSelf);
            Assert.False(w.Zones.Find("MoneyAdZone.6")!.ActiveSelf);
            Assert.False(w.OfferPanel.ActiveSelf);
            Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.ZoneCollected, 2)));
            Assert.True(w.Fixture.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.ZoneCollected, 6)));
            Assert.Equal(0, CityAdManager.WaitingZoneCount);
        }
        using var again = new AdWorld(world =>
        {
            world.AddAdZone(2, A);
            world.AddAdZone(6, B);
        }, store: store);
        // Zone 2 was hidden but never recorded, so it is back after a reload; zone 6 stays away.
        Assert.True(again.Zones.Find("MoneyAdZone.2")!.ActiveSelf);
        Assert.False(again.Zones.Find("MoneyAdZone.6")!.ActiveSelf);
    }

    [Fact]
    public void A_zone_entered_twice_is_asked_four_times_and_recorded_once()
    {
        using var w = new AdWorld(world => world.AddAdZone(5, A));
        var zone = w.Zones.Find("MoneyAdZone.5")!.Find("Trigger")!.GetComponent<MoneyAdZone>()!;
        w.DriveThrough(zone);
        w.DriveThrough(zone);
        // DriveThrough leaves the car 40 units beyond the zone, so the second drive is a new
        // entry. Entries are not merged: one zone entered twice counts as two waiting.
        Assert.Equal(2, CityAdManager.WaitingZoneCount);
        w.LetLoad();

        w.City.ShowRewarded((int)CityAdCallback.MoneyZone);
        w.WatchToTheEnd();

        // Two subscriptions, two raises: asked before the zone is recorded, then after.
        Assert.Equal(2, w.LogCount("05"));
        Assert.Equal(2, w.LogCount("35"));
        Assert.Equal(AdWorld.StartBalance + CityAdManager.MoneyZoneReward, w.Balance);
        Assert.True(w.Fixture.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.ZoneCollected, 5)));
    }

    [Fact]
    public void A_second_money_zone_advertisement_from_a_paid_zone_pays_nothing()
    {
        using var w = new AdWorld(world => world.AddAdZone(1, A));
        w.Place(A + new Vector3(0, 0.5f, 0));
        w.LetLoad();
        w.City.ShowRewarded((int)CityAdCallback.MoneyZone);
        w.WatchToTheEnd();
        Assert.Equal(AdWorld.StartBalance + CityAdManager.MoneyZoneReward, w.Balance);

        // The offer closed with the payout; even asked again, no zone is waiting any more.
        Assert.False(w.OfferPanel.ActiveSelf);
        w.LetLoad();
        w.City.ShowRewarded((int)CityAdCallback.MoneyZone);
        // WatchToTheEnd asserts that an advertisement is on screen, so the second one really is
        // shown; it just has no zone to pay for.
        w.WatchToTheEnd();
        Assert.Equal(AdWorld.StartBalance + CityAdManager.MoneyZoneReward, w.Balance);
        Assert.True(w.LogContains("no money zone is waiting"));
    }

    [Fact]
    public void A_zone_that_goes_with_its_city_is_not_called_by_the_next_one()
    {
        using (var w = new AdWorld(world => world.AddAdZone(3, A)))
        {
            w.Place(A + new Vector3(0, 0.5f, 0));
            Assert.Equal(1, CityAdManager.WaitingZoneCount);
            // Loading the same scene runs its builder again, with a new zone 3 and the car back at
            // z = -60. The AdWorld constructor, which also clears the zones, does not run again,
            // so the zero must come from the old scene going away.
            w.Engine.Scenes.LoadScene(AdWorld.SceneName);
            w.Frames(2);
            Assert.Equal(0, CityAdManager.WaitingZoneCount);
        }
    }
}
