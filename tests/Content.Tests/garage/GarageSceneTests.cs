/*
 * Plays the garage from its buttons and pointer and checks the cars on show, the shop, the saved
 * choice, the tuning view and the orbit camera. A test opens a GarageFixture, sometimes with a
 * seeded save, clicks as a player would, and then reads both the scene and the store, because a
 * choice has to show and also be saved. Cars returns only active player cars, so a single result
 * also proves that the previous car has been taken away. Rows are clicked by position in the list,
 * which is not the car's id.
 */
using System.Numerics;
using CamberCity.Content.Cars;
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Input;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.Garage;

public class GarageSceneTests
{
    [Fact]
    public void AFreshStart_ShowsCarZeroSilent_AndTheStartingBalance()
    {
        using var g = new GarageFixture();

        var car = Assert.Single(g.Cars());
        Assert.Equal("0_Car", car.Name);
        Assert.False(car.GetComponent<VehicleController>()!.EngineRunning);
        Assert.Equal(2000, g.Wallet.totalMoney);
        Assert.True(g.TextShown("2,000"));
        Assert.True(g.TextShown("Pip"));
        Assert.True(g.TextShown("980kg"));
        Assert.Equal([0], g.Garage.Prefabs.Select(b => b.CarID));
        // No save was seeded, so the game itself gave the player car 0.
        Assert.True(g.Store.IsFlagSet(SaveKeys.CarOwned(0)));
        // The car stands on the turntable rather than falling through the floor.
        g.Seconds(2f);
        // Two seconds of physics let the car settle; it must then stand within 5 cm of the plate's
        // top.
        Assert.InRange(car.Transform.Position.Y, ShowroomBuilder.TurntableTop - 0.05f, ShowroomBuilder.TurntableTop + 0.05f);
    }

    [Fact]
    public void TheShop_ListsCarsOneToTen_EachWithItsPrice()
    {
        using var g = new GarageFixture();
        g.Click("Shop");

        var shop = g.Shop;
        // Car 0 is already owned and so is not for sale. Row i therefore holds car i + 1, while
        // CarPrices is indexed by row: row 4 is car 5 at CarPrices[4].
        Assert.Equal(Enumerable.Range(1, 10), shop.Prefabs.Select(b => b.CarID));
        for (int i = 0; i < shop.Prefabs.Count; i++)
        {
            g.ClickRow(shop.Prefabs, i);
            Assert.Equal(GarageSceneBuilder.CarPrices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), shop.PriceText!.Text);
            // Choosing a row must swap the car on show, not add one.
            Assert.Equal(CarTemplates.Name(i + 1), Assert.Single(g.Cars()).Name);
            Assert.True(g.TextShown(CarCatalog.Design(i + 1).Name));
        }
    }

    [Fact]
    public void BuyingACarWithinTheBalance_OwnsAndSelectsIt_AndTakesItOffTheList()
    {
        using var g = new GarageFixture();
        g.Click("Shop");
        Assert.Equal(1, g.Shop.CarOnSale);

        g.Click("Buy");

        Assert.True(g.Store.IsFlagSet(SaveKeys.CarOwned(1)));
        Assert.Equal(1, g.Store.GetInt(SaveKeys.CarId));
        // Car 1 costs 1,500 of the starting 2,000.
        Assert.Equal(500, g.Store.GetInt(SaveKeys.Money));
        Assert.True(g.TextShown("500"));
        // Range takes a start and a count, so this is cars 2 to 10: the bought one has left the
        // shop.
        Assert.Equal(Enumerable.Range(2, 9), g.Shop.Prefabs.Select(b => b.CarID));
        // The bought car's moment: the garage view takes it over, the car comes down onto the spot and is named.
        Assert.Equal("1_Car", Assert.Single(g.Cars()).Name);
        Assert.True(g.Find("GarageView").ActiveSelf);
        Assert.False(g.Find("ShopView").ActiveSelf);
        Assert.True(g.Find("NewCarBanner").ActiveSelf);
        Assert.True(g.TextShown(CarCatalog.Design(1).Name));
        // Four seconds is longer than the banner stays up.
        g.Seconds(4f);
        Assert.False(g.Find("NewCarBanner").ActiveSelf);

        g.Click("My cars");
        Assert.Equal([0, 1], g.Garage.Prefabs.Select(b => b.CarID));
        Assert.Equal("1_Car", Assert.Single(g.Cars()).Name);
        // Position 1 is the new car, as the list runs in id order after car 0.
        Assert.True(g.Garage.Prefabs[1].IsHighlighted);
    }

    [Fact]
    public void ACarAboveTheBalance_OpensTheNotEnoughMoneyPanel_AndChangesNothing()
    {
        using var g = new GarageFixture();
        g.Click("Shop");
        g.ClickRow(g.Shop.Prefabs, 4); // car 5

        g.Click("Buy");

        Assert.True(g.Find("WatchAd").ActiveSelf);
        Assert.True(g.TextShown("NOT ENOUGH MONEY"));
        // The fallback of 2000 covers a balance that was never written to the store; a changed
        // balance would still fail.
        Assert.Equal(2000, g.Store.GetInt(SaveKeys.Money, 2000));
        Assert.False(g.Store.IsFlagSet(SaveKeys.CarOwned(5)));
        Assert.Equal(0, g.Store.GetInt(SaveKeys.CarId));
        Assert.Equal(10, g.Shop.Prefabs.Count);

        // Closing the panel pays nothing and leaves the shop as it was.
        g.Click("Close");
        Assert.False(g.Find("WatchAd").ActiveSelf);
        Assert.Equal(2000, g.Wallet.totalMoney);
        // The refused car stays chosen, so the player can return to the same offer.
        Assert.Equal(5, g.Shop.CarOnSale);
    }

    [Fact]
    public void SelectingAnotherOwnedCar_ShowsIt_AndTheCitySpawnsIt()
    {
        using var g = new GarageFixture(store =>
        {
            store.SetInt(SaveKeys.FirstRun, SaveKeys.FlagSet);
            foreach (int id in new[] { 0, 4, 9 }) store.SetInt(SaveKeys.CarOwned(id), SaveKeys.FlagSet);
        });
        Assert.Equal([0, 4, 9], g.Garage.Prefabs.Select(b => b.CarID));

        // Position 2 is the third owned car, which has id 9.
        g.ClickRow(g.Garage.Prefabs, 2);
        Assert.Equal(9, g.Store.GetInt(SaveKeys.CarId));
        Assert.Equal("9_Car", Assert.Single(g.Cars()).Name);
        Assert.True(g.TextShown("Razor"));

        g.Click("Free Roam");
        // Leaving for the city takes a while, so time is run before the active scene is read, and
        // a few more frames before its cars are.
        g.Seconds(2.5f);
        Assert.Equal(GameContent.CityScene, g.Engine.ActiveScene.Name);
        g.Frames(5);
        var spawned = g.Engine.ActiveScene.Roots.Where(r => r.Name.EndsWith("_Car", StringComparison.Ordinal)).ToList();
        // Other roots may carry the same name ending, so the chosen car only has to be among them.
        Assert.Contains(spawned, r => r.Name == "9_Car");
        Assert.False(g.Store.IsFlagSet(SaveKeys.IsTrafficMod));
    }

    [Fact]
    public void EveryCarOwned_TheShopSaysSo_InsteadOfAnEmptyList()
    {
        using var g = new GarageFixture(store =>
        {
            store.SetInt(SaveKeys.FirstRun, SaveKeys.FlagSet);
            for (int id = 0; id < CarCatalog.CarCount; id++) store.SetInt(SaveKeys.CarOwned(id), SaveKeys.FlagSet);
        });
        g.Click("Shop");

        Assert.True(g.TextShown("is yours"));
        Assert.Null(g.Engine.Ui.FindButton("Buy"));
        // With nothing left to sell the shop shows no car at all; going back to the owned cars
        // brings the selected one out again.
        Assert.Empty(g.Cars());
        g.Click("My cars");
        Assert.Single(g.Cars());
    }

    [Fact]
    public void TheTuningView_ShowsTheSelectedCar_AndOpensStraightThereWhenAsked()
    {
        using var g = new GarageFixture();
        g.Click("Tuning");
        Assert.True(g.Store.IsFlagSet(SaveKeys.Tuning));
        Assert.Equal("0_Car", Assert.Single(g.Cars()).Name);
        // The drive button belongs to the normal view, so its absence shows that the tuning view
        // has replaced it.
        Assert.Null(g.Engine.Ui.FindButton("Drive"));

        g.Click("Back");
        Assert.False(g.Store.IsFlagSet(SaveKeys.Tuning));
        Assert.NotNull(g.Engine.Ui.FindButton("Drive"));
        Assert.Single(g.Cars());

        // A second game whose save already has the tuning flag must open in the tuning view
        // without a click. It has its own store, so the first game does not affect it.
        using var again = new GarageFixture(store => store.SetFlag(SaveKeys.Tuning, true));
        Assert.NotNull(again.Engine.Ui.FindButton("Back"));
        Assert.Null(again.Engine.Ui.FindButton("Drive"));
        Assert.Equal("0_Car", Assert.Single(again.Cars()).Name);
    }

    [Fact]
    public void TheCamera_OrbitsWithADrag_ZoomsWithTheWheel_AndTurnsByItselfWhenLeftAlone()
    {
        using var g = new GarageFixture();
        var cam = g.Camera;
        var input = g.Engine.Input;
        var target = cam.targetObject!.Position;

        float distance = cam.desiredDistance;
        // This point lies over open floor, where the wheel reaches the camera instead of being
        // taken by the interface.
        input.SetPointerPosition(new Vector2(1300, 480));
        input.AddScroll(2f);
        // The wheel changes the wished distance and the camera eases towards it, so a second or so
        // of frames passes before its real distance is compared.
        g.Frames(60);
        Assert.True(cam.desiredDistance < distance);
        Assert.Equal(cam.desiredDistance, Vector3.Distance(cam.Transform.Position, target), 0.05f);

        // A drag over the open floor (not the UI) turns the view round the car.
        float yaw = cam.xDeg;
        input.SetPointerButton(PointerButton.Left, true);
        // Twenty moves of 12 pixels with a frame after each, 240 in all, so the camera sees a drag
        // and not one jump.
        for (int i = 0; i < 20; i++)
        {
            input.SetPointerPosition(input.PointerPosition + new Vector2(12, 0));
            g.Frames(1);
        }
        input.SetPointerButton(PointerButton.Left, false);
        g.Frames(1);
        Assert.True(MathF.Abs(cam.xDeg - yaw) > 20f);

        // Left alone, it starts turning on its own after the idle time (3 s of 0.02 steps), slowly.
        float before = cam.xDeg;
        // These frames end before the idle time is up, so the heading must not change at all. That
        // also rules out drift left over from the drag. The four seconds after them go past the
        // wait.
        g.Frames(140);
        Assert.Equal(before, cam.xDeg);
        g.Seconds(4f);
        Assert.NotEqual(before, cam.xDeg);
        // The upper bound keeps the automatic turn slow: less than a quarter circle in that time.
        Assert.True(MathF.Abs(cam.xDeg - before) < 90f);
    }

    [Fact]
    public void TheWheelOverTheCarList_ScrollsTheList_NotTheCamera()
    {
        using var g = new GarageFixture();
        var cam = g.Camera;
        float distance = cam.desiredDistance;
        g.Engine.Input.SetPointerPosition(new Vector2(400, 990));
        // A frame passes with the pointer over the list before the wheel turns, so the interface
        // already knows what lies under it.
        g.Frames(1);
        g.Engine.Input.AddScroll(3f);
        g.Frames(2);
        // Compared exactly, because even a slight zoom would mean the wheel reached both the list
        // and the camera.
        Assert.Equal(distance, cam.desiredDistance);
    }
}
