/*
 * Tests the shop: which cars it offers, what a purchase changes, and how it looks when nothing is
 * left. ShopWith prepares a save and loads the scene with the shop view alone; the tests then
 * choose a car by list position, press Buy, and compare the wallet, the store and the rebuilt
 * list. SelectCar takes a position among the cars for sale, whereas BuyCar and the store use car
 * ids.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Garage;

public class VehicleSelectShopTests
{
    /// <summary>
    /// Balance, first-run flag and ownership are written before Load, because the shop builds its
    /// list from them. The caller owns the returned fixture and must dispose of it.
    /// </summary>
    private static GarageFixture ShopWith(int balance, params int[] owned)
    {
        // Five cars; car k costs k × 1000 except car 3, which costs 5000.
        var g = new GarageFixture(carCount: 5, prices: [1000, 2000, 5000, 4000], balance: balance);
        g.NotFirstRun();
        g.Own(owned);
        g.Load(garage: false, shop: true);
        return g;
    }

    [Fact]
    public void ListsTheCarsNotOwned_AndOffersTheFirstWithItsPrice()
    {
        using var g = ShopWith(5000, 0, 2);

        // The list is the complement of the owned cars in id order, and its first entry is put on
        // display without a click.
        Assert.Equal([1, 3, 4], GarageFixture.CarIds(g.Shop.Prefabs));
        Assert.Equal("1_Car", Assert.Single(g.CarsInScene()).Name);
        Assert.Equal("1000", g.PriceText.Text);
        Assert.Equal(ButtonLoader.HighlightSize, g.Shop.Prefabs[0].Rect!.Size);
        Assert.Equal(1, g.Shop.CarOnSale);
        Assert.Equal("1100kg", g.ShopParameters._weihtText!.Text);
        Assert.False(g.CarsInScene()[0].GetComponent<VehicleController>()!.EngineRunning);
    }

    /// <summary>
    /// The price is 5000, so the rows test both sides of the limit: an equal balance buys and
    /// leaves 0, while 4999 is refused and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(5000, true, 0)]      // exactly the price: bought, nothing left
    [InlineData(7500, true, 2500)]
    [InlineData(4999, false, 4999)]  // one short: the offer of an advertisement, nothing else
    [InlineData(0, false, 0)]
    public void BuyingCarThree_AtItsPrice(int balance, bool bought, int balanceAfter)
    {
        using var g = ShopWith(balance, 0, 2);
        // With cars 0 and 2 owned, the list is 1, 3, 4, so position 1 is car 3.
        g.Shop.SelectCar(1); // car 3
        Assert.Equal("5000", g.PriceText.Text);

        g.Buy.Click();
        g.Game.Frames(1);

        Assert.Equal(balanceAfter, g.Wallet.totalMoney);
        Assert.Equal(balanceAfter, g.Store.GetInt(SaveKeys.Money));
        Assert.Equal(bought, g.Store.IsFlagSet(SaveKeys.CarOwned(3)));
        Assert.Equal(!bought, g.WatchAd.ActiveSelf);
        // A bought car becomes the selected one. After a refusal the key was never written, so it
        // reads as 0.
        Assert.Equal(bought ? 3 : 0, g.Store.GetInt(SaveKeys.CarId));
        if (bought)
        {
            // Built again without car 3: car 1 is on display again.
            Assert.Equal([1, 4], GarageFixture.CarIds(g.Shop.Prefabs));
            Assert.Equal("1_Car", Assert.Single(g.CarsInScene()).Name);
            Assert.Equal("1000", g.PriceText.Text);
            Assert.Equal(2, g.Shop.GarageContent!.GameObject.Children.Count);
        }
        else
        {
            Assert.Equal([1, 3, 4], GarageFixture.CarIds(g.Shop.Prefabs));
            Assert.Equal("3_Car", Assert.Single(g.CarsInScene()).Name);
        }
    }

    [Fact]
    public void BuyingTheLastCarForSale_ShowsTheSoldOutState_AndChargesOnce()
    {
        // Car 4 costs 4000, so one charge leaves 6000. The balance would also cover a second
        // charge, which means a double purchase would show up as 2000 and not be hidden by a lack
        // of money.
        using var g = ShopWith(10000, 0, 1, 2, 3);
        Assert.Equal([4], GarageFixture.CarIds(g.Shop.Prefabs));

        var buy = g.Buy;
        buy.Click();
        // A second press (or a stale binding) on the same frame must not charge again or reach for a first entry.
        g.Shop.BuyCar(4);
        g.Game.Frames(1);

        Assert.Equal(6000, g.Wallet.totalMoney);
        Assert.True(g.Store.IsFlagSet(SaveKeys.CarOwned(4)));
        Assert.Equal(4, g.Store.GetInt(SaveKeys.CarId));
        Assert.Empty(g.Shop.Prefabs);
        Assert.Empty(g.CarsInScene());
        Assert.True(g.SoldOut.ActiveSelf);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.False(g.PriceText.GameObject.ActiveSelf);
        Assert.False(g.ShopParameters.GameObject.ActiveSelf);
        // The value -1 stands for no car on sale; 0 would not do, since it is a valid car id.
        Assert.Equal(-1, g.Shop.CarOnSale);
        // The handler must be gone as well as the button hidden, or a later click could still call
        // a purchase.
        Assert.Equal(0, buy.OnClick.Count);
    }

    [Fact]
    public void OpeningTheShopWithEveryCarOwned_ShowsSoldOut_WithoutErrors()
    {
        using var g = ShopWith(3000, 0, 1, 2, 3, 4);

        Assert.Empty(g.Shop.Prefabs);
        Assert.Empty(g.CarsInScene());
        Assert.True(g.SoldOut.ActiveSelf);
        Assert.False(g.Buy.GameObject.ActiveSelf);
        // An empty list must be handled as a normal state, so the test also searches the log for
        // lines that report a failure.
        Assert.DoesNotContain(g.Log.Recent, line => line.Contains("failed", StringComparison.Ordinal));
        Assert.Equal(3000, g.Wallet.totalMoney);
    }

    [Fact]
    public void ChoosingAnotherCar_RebindsBuy_ToThatCarOnly()
    {
        // The balance covers cars 3 and 4 together, so a handler left over from car 3 would
        // succeed and be noticed: the wallet would end at 11000 instead of 16000.
        using var g = ShopWith(20000, 0);
        g.Shop.SelectCar(2); // car 3
        g.Shop.SelectCar(3); // car 4

        // Opening the shop binds car 1 and the two selections bind cars 3 and 4, so a count of 1
        // shows that the earlier handlers were removed.
        Assert.Equal(1, g.Buy.OnClick.Count);
        Assert.Equal([ButtonLoader.NormalSize, ButtonLoader.NormalSize, ButtonLoader.NormalSize, ButtonLoader.HighlightSize],
            g.Shop.Prefabs.Select(b => b.Rect!.Size));
        Assert.Equal("4_Car", Assert.Single(g.CarsInScene()).Name);
        g.Buy.Click();

        Assert.True(g.Store.IsFlagSet(SaveKeys.CarOwned(4)));
        Assert.False(g.Store.IsFlagSet(SaveKeys.CarOwned(3)));
        Assert.Equal(16000, g.Wallet.totalMoney);
    }

    [Fact]
    public void RefusedPurchase_PlaysTheRefusal_AndABoughtOneTheChime()
    {
        using var g = ShopWith(1000, 0);
        var buyClip = new CamberCity.Platform.Audio.AudioClip("buy", new float[10]);
        var errorClip = new CamberCity.Platform.Audio.AudioClip("error", new float[10]);
        // The clips and the source are assigned after Load, so the wallet has to look them up when
        // it plays a sound, not when it wakes.
        g.Wallet.buyClip = buyClip;
        g.Wallet.errorClip = errorClip;
        var source = g.Wallet.GameObject.AddComponent<CamberCity.Platform.Audio.AudioSource>();
        g.Wallet.audioSource = source;

        // Position 1 is car 2 at 2000, too dear for a balance of 1000; position 0 is car 1 at
        // exactly 1000. The refusal comes first because the purchase uses up the money and
        // rebuilds the list.
        g.Shop.SelectCar(1);
        g.Buy.Click();
        Assert.Same(errorClip, source.LastOneShot);
        g.Shop.SelectCar(0);
        g.Buy.Click();
        Assert.Same(buyClip, source.LastOneShot);
    }
}
