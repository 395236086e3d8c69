/*
 * Checks how a stored rim number and a choice in the shop decide which of the car's rim sets is
 * active. Each test builds a fresh TuningRig, most of them through Enter, which also opens the
 * shop with the choice buttons made by RimDriver. The outcome is read from the active objects
 * through ShownRims, from the button sizes, from the wallet and from the save under RingKey.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Tuning;

public class RimTests
{
    private static readonly string RingKey = SaveKeys.PerCar(TuningRig.CarId, SaveKeys.RingId);

    /// <summary>
    /// The seed runs before the car is spawned, so a stored rim is already in the save when the car
    /// starts. With null no key is written at all, which is a different case from storing 0.
    /// RimDriver fills in the buttons while the panel is still inactive, so they exist when the
    /// shop is enabled.
    /// </summary>
    private static (TuningRig rig, RimDriver shop) Enter(int? stored = null)
    {
        var rig = new TuningRig(seed: s =>
        {
            if (stored is int k) s.SetInt(RingKey, k);
        });
        var shop = new RimDriver(rig);
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        return (rig, shop);
    }

    /// <summary>
    /// Checks every button, so a highlight left behind on an earlier choice fails as surely as a
    /// missing one.
    /// </summary>
    private static void AssertSizes(List<UIRect> buttons, int chosen)
    {
        for (int k = 0; k < buttons.Count; k++)
            Assert.Equal(k == chosen ? ChoiceButtons.ChosenSize : ChoiceButtons.NormalSize, buttons[k].Size);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(9, 9)]
    [InlineData(14, 14)]
    public void The_car_shows_exactly_its_stored_rim_and_the_shop_opens_with_that_button_enlarged(int? stored, int shown)
    {
        var (rig, shop) = Enter(stored);
        Assert.Equal([shown], rig.ShownRims());
        AssertSizes(shop.Buttons, shown);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    [InlineData(int.MaxValue)]
    public void A_rim_number_outside_0_to_14_changes_nothing(int id)
    {
        var rig = new TuningRig(seed: s => s.SetInt(RingKey, 6));
        // Both values of the flag are tried on the same car, and rim 6 must still show alone after
        // the two calls.
        rig.Rims.SetRing(id, true);
        rig.Rims.SetRing(id, false);
        Assert.Equal([6], rig.ShownRims());
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(15)]
    public void A_stored_rim_that_does_not_exist_falls_back_to_rim_0_with_a_warning(int stored)
    {
        var rig = new TuningRig(seed: s => s.SetInt(RingKey, stored));
        Assert.Equal([0], rig.ShownRims());
        Assert.True(rig.F.Log.Contains($"stored rim {stored} does not exist"));
    }

    [Fact]
    public void A_preview_shows_one_rim_alone_and_moves_the_highlight()
    {
        var (rig, shop) = Enter(2);
        shop.Buttons[11].GetComponent<Button>()!.Click();
        Assert.Equal([11], rig.ShownRims());
        AssertSizes(shop.Buttons, 11);
        Assert.Equal(11, ((RimShop)shop.Shop).CurrentRingIndex);
    }

    [Fact]
    public void Choosing_the_rim_already_worn_is_still_a_purchase()
    {
        var (rig, shop) = Enter(5);
        shop.Buttons[5].GetComponent<Button>()!.Click();
        Assert.True(shop.OffersPurchase);
        shop.ApplyButton.Click();
        // The balance starts at 5000 and a rim costs 500, so 4500 proves the charge even though
        // the stored number stays 5.
        Assert.Equal(4500, rig.Wallet.totalMoney);
        Assert.Equal(5, rig.Store.GetInt(RingKey));
    }

    [Fact]
    public void Back_reads_the_stored_rim_afresh()
    {
        var (rig, shop) = Enter(1);
        // Previews 1 and 2 click buttons 4 and 5, so the car wears rim 5 when the save changes to
        // 13.
        shop.Preview(1);
        shop.Preview(2);
        // Something else changed the save while the shop was open: the decline follows the save, not the opening.
        rig.Store.SetInt(RingKey, 13);

        shop.BackButton.Click();

        Assert.Equal([13], rig.ShownRims());
    }

    [Fact]
    public void Choosing_a_rim_with_no_objects_on_this_car_shows_no_rim()
    {
        var (rig, shop) = Enter();
        rig.Rims.Ring_7 = [];
        shop.Buttons[7].GetComponent<Button>()!.Click();
        Assert.Empty(rig.ShownRims());
        // ShownRims leaves out a set with even one hidden object, so an empty result could still
        // mean a half-shown rim. This requires all of the old rim's objects to be off.
        Assert.All(rig.Rims.Ring_0, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void The_price_label_keeps_the_scene_s_text()
    {
        var (_, shop) = Enter();
        var label = shop.PriceTag.GetComponentInChildren<Label>(includeInactive: true)!;
        label.Text = "500 coins";
        shop.Preview(1);
        Assert.Equal("500 coins", label.Text);
    }
}
