/*
 * Checks that suspension distance and camber travel from the save and from the sliders to the
 * wheels. Enter opens the stance shop on a fresh rig; setting a slider's value is the preview,
 * after which Apply stores the pair or Back restores it. AssertWheels reads the WheelColliders
 * themselves, so a value that gets as far as UnderstateCar but not to a wheel is caught.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Tuning;

public class StanceTests
{
    private static string Key(string suffix) => SaveKeys.PerCar(TuningRig.CarId, suffix);

    private static (TuningRig rig, StanceDriver shop) Enter(Action<Platform.Storage.KeyValueStore>? seed = null)
    {
        var rig = new TuningRig(seed: seed);
        var shop = new StanceDriver(rig);
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        return (rig, shop);
    }

    private static void AssertWheels(TuningRig rig, float suspension, float camber)
    {
        var wheels = rig.Car.GetComponentsInChildrenList<WheelCollider>();
        // The checks on each wheel would pass with no wheels at all, so the count has to come
        // first.
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.Equal(suspension, w.SuspensionDistance));
        Assert.All(wheels, w => Assert.Equal(camber, w.Camber));
    }

    [Fact]
    public void A_car_with_no_stored_stance_sits_at_0_23_with_straight_wheels_and_the_sliders_open_there()
    {
        var (rig, shop) = Enter();
        Assert.Equal(0.23f, rig.Stance.CurrentUnderstate);
        Assert.Equal(0f, rig.Stance.CurrentCamber);
        AssertWheels(rig, 0.23f, 0f);
        // The default suspension is also the slider's lower end, so this shop can only move a
        // default car upwards from 0.23.
        Assert.Equal((0.23f, 0.3f, 0.23f), (shop.Suspension.MinValue, shop.Suspension.MaxValue, shop.Suspension.Value));
        Assert.Equal((0f, 15f, 0f), (shop.Camber.MinValue, shop.Camber.MaxValue, shop.Camber.Value));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_stored_stance_reaches_every_wheel_whatever_frame_the_car_starts_on(int framesBefore)
    {
        var rig = new TuningRig(seed: s =>
        {
            s.SetFloat(Key(SaveKeys.Suspension), 0.28f);
            s.SetFloat(Key(SaveKeys.Camber), 6f);
        });
        // Moves the frame on which the new car starts, so a start that only works on certain
        // frames fails in at least some of the cases. The car under test is the one made by
        // Respawn, not the first one.
        rig.F.Frames(framesBefore);

        rig.Respawn();

        AssertWheels(rig, 0.28f, 6f);
    }

    [Fact]
    public void A_preview_reaches_the_wheels_at_once_and_Back_brings_the_stored_pair_back()
    {
        var (rig, shop) = Enter();
        shop.Suspension.Value = 0.29f;
        shop.Camber.Value = 12f;
        AssertWheels(rig, 0.29f, 12f);

        shop.BackButton.Click();

        AssertWheels(rig, 0.23f, 0f);
    }

    [Fact]
    public void Apply_stores_both_values_also_the_one_not_touched()
    {
        var (rig, shop) = Enter();
        shop.Camber.Value = 4.5f;
        shop.ApplyButton.Click();

        // The fallback -1 lies outside both slider ranges, so a key that was never written cannot
        // pass for a stored value.
        Assert.Equal(4.5f, rig.Store.GetFloat(Key(SaveKeys.Camber), -1));
        Assert.Equal(0.23f, rig.Store.GetFloat(Key(SaveKeys.Suspension), -1));
        // 5000 less the stance price of 350, both in the wallet and in the save.
        Assert.Equal(4650, rig.Wallet.totalMoney);
        Assert.Equal(4650, rig.Store.GetInt(SaveKeys.Money));
    }

    [Fact]
    public void A_slider_moved_back_to_where_it_opened_still_offers_the_purchase()
    {
        var (_, shop) = Enter();
        shop.Suspension.Value = 0.26f;
        // The value is back at the stored 0.23, so the offer must rest on the slider having been
        // moved and not on a difference from the save.
        shop.Suspension.Value = 0.23f;
        Assert.True(shop.OffersPurchase);
    }

    [Fact]
    public void A_stored_value_outside_the_slider_shows_clamped_while_the_car_keeps_it()
    {
        // A camber of 20 is above the slider's maximum of 15. The slider can only show 15, but
        // opening the shop must not send that clamped value to the car.
        var (rig, shop) = Enter(s => s.SetFloat(Key(SaveKeys.Camber), 20f));
        Assert.Equal(15f, shop.Camber.Value);
        Assert.Equal(20f, rig.Stance.CurrentCamber);
    }
}

internal static class GameObjectListExtensions
{
    /// <summary>
    /// Turns the engine's call that fills a given list into one that returns a list. Inactive
    /// objects are included, so a hidden wheel still counts.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Platform.Objects.GameObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
