/*
 * Tests the list of owned cars: what it contains, which button is highlighted, which car stands at
 * the point and what ends up in the store. Each test prepares the save through GarageFixture,
 * loads the scene with the garage view on, and then compares the buttons, the car and the stored
 * selection, which have to agree. List positions and car ids are different numbers here: SelectCar
 * takes a position, while the store keeps an id.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Garage;

public class VehicleSelectGarageTests
{
    [Fact]
    public void FreshInstall_ListStartingBeforeTheMainView_StillFindsCarZero()
    {
        // Only the owned list is active: on a fresh save nobody else has given car 0 yet.
        using var g = new GarageFixture();
        // With the main view off, the list itself has to make the first-run gift before it
        // collects the owned cars; otherwise it would come up empty.
        g.Load(garage: true, menu: false);

        Assert.Equal(SaveKeys.FlagSet, g.Store.GetInt(SaveKeys.CarOwned(0)));
        Assert.Equal(SaveKeys.FlagSet, g.Store.GetInt(SaveKeys.FirstRun));
        var button = Assert.Single(g.Garage.Prefabs);
        Assert.Equal(0, button.CarID);
        Assert.Equal(ButtonLoader.HighlightSize, button.Rect!.Size);
        var car = Assert.Single(g.CarsInScene());
        Assert.Equal("0_Car", car.Name);
        Assert.Equal(g.Point.Position, car.Transform.Position);
        Assert.False(car.GetComponent<VehicleController>()!.EngineRunning);
        // Car 0 has a mass of 1000.6, so the panel shows 1000kg.
        Assert.Equal("1000kg", g.GarageParameters._weihtText!.Text);
    }

    [Fact]
    public void OwnedCars_AreListedInIdOrder_AndTheSelectedOneIsHighlightedAndShown()
    {
        using var g = new GarageFixture(carCount: 9);
        g.NotFirstRun();
        // The gaps between the ids make sure that a position can't pass for an id: car 3 sits at
        // position 1 and car 7 at position 2.
        g.Own(0, 3, 7);
        g.Store.SetInt(SaveKeys.CarId, 3);
        g.Load();

        Assert.Equal([0, 3, 7], GarageFixture.CarIds(g.Garage.Prefabs));
        Assert.Equal([ButtonLoader.NormalSize, ButtonLoader.HighlightSize, ButtonLoader.NormalSize], g.Garage.Prefabs.Select(b => b.Rect!.Size));
        Assert.Equal("3_Car", Assert.Single(g.CarsInScene()).Name);
        Assert.Equal("1300kg", g.GarageParameters._weihtText!.Text);
    }

    [Fact]
    public void ClickingTheThirdButton_SelectsCarSeven_AndReturnsTheOthersToNormalSize()
    {
        using var g = new GarageFixture(carCount: 9);
        g.NotFirstRun();
        g.Own(0, 3, 7);
        g.Load();

        // Position 2 holds car 7, so the store must receive 7 and not 2. The panel then shows its
        // speed, 150 + 10 × 7 = 220.
        g.Garage.Prefabs[2].Button!.Click();
        g.Game.Frames(1);

        Assert.Equal(7, g.Store.GetInt(SaveKeys.CarId));
        Assert.Equal([ButtonLoader.NormalSize, ButtonLoader.NormalSize, ButtonLoader.HighlightSize], g.Garage.Prefabs.Select(b => b.Rect!.Size));
        var car = Assert.Single(g.CarsInScene());
        Assert.Equal("7_Car", car.Name);
        Assert.False(car.GetComponent<VehicleController>()!.EngineRunning);
        Assert.Equal("220km", g.GarageParameters._speedText!.Text);
    }

    /// <summary>
    /// The fallback is the first entry of the owned list, car 2 here and not car 0, which this
    /// player doesn't own. The choice is also written back, so the invalid id does not remain in
    /// the save.
    /// </summary>
    [Theory]
    [InlineData(5)]   // a car the player does not own
    [InlineData(42)]  // no such car at all
    [InlineData(-1)]
    public void SelectedCarNotOwned_FallsBackToTheFirstOwnedCar_AndStoresIt(int stored)
    {
        using var g = new GarageFixture(carCount: 9);
        g.NotFirstRun();
        g.Own(2, 4);
        g.Store.SetInt(SaveKeys.CarId, stored);
        g.Load();

        Assert.Equal(2, g.Store.GetInt(SaveKeys.CarId));
        Assert.Equal("2_Car", Assert.Single(g.CarsInScene()).Name);
        Assert.Equal(ButtonLoader.HighlightSize, g.Garage.Prefabs[0].Rect!.Size);
        Assert.Equal("1200kg", g.GarageParameters._weihtText!.Text);
    }

    [Fact]
    public void ShowingTheListAgain_AfterAPurchase_ListsTheNewCarAndShowsTheSelection()
    {
        using var g = new GarageFixture();
        g.Load();
        var view = g.Garage.GameObject;
        // Hiding the view has to remove its car as well, or showing it again would leave two on
        // display.
        view.SetActive(false);
        Assert.Empty(g.CarsInScene());

        // The purchase is imitated by writing to the store, so the list can learn of it only by
        // reading the save again when it is shown.
        g.Own(2);
        g.Store.SetInt(SaveKeys.CarId, 2);
        view.SetActive(true);
        g.Game.Frames(1);

        Assert.Equal([0, 2], GarageFixture.CarIds(g.Garage.Prefabs));
        // The row held one button before. Two children, not three, prove that the old one was
        // removed before the list was rebuilt.
        Assert.Equal(2, g.Garage.GarageContent!.GameObject.Children.Count);
        Assert.Equal("2_Car", Assert.Single(g.CarsInScene()).Name);
        Assert.Equal(ButtonLoader.HighlightSize, g.Garage.Prefabs[1].Rect!.Size);
    }

    [Fact]
    public void SelectingAPositionOutsideTheList_ChangesNothing()
    {
        using var g = new GarageFixture();
        g.Load();

        // A fresh save owns car 0 alone, so position 0 is the single valid one. Position 3 must be
        // logged and must leave both the selection and the displayed car as they were.
        g.Garage.SelectCar(3);

        Assert.Equal(0, g.Store.GetInt(SaveKeys.CarId));
        Assert.Equal("0_Car", Assert.Single(g.CarsInScene()).Name);
        Assert.True(g.Log.Contains("no list button at position 3"));
    }
}
