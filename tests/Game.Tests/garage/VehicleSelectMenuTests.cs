/*
 * Tests the main view, which displays the selected car at its own position and makes the first-run
 * gift of car 0. The tests switch the view off and on through its GameObject and change the store
 * in between, since it must read the selection again whenever it is shown.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Garage;

public class VehicleSelectMenuTests
{
    [Fact]
    public void FreshInstall_GivesCarZero_AndShowsItAtTheViewsOwnSpotWithTheEngineOff()
    {
        using var g = new GarageFixture();
        g.Load(garage: false, menu: true);

        Assert.Equal(SaveKeys.FlagSet, g.Store.GetInt(SaveKeys.CarOwned(0)));
        Assert.Equal(SaveKeys.FlagSet, g.Store.GetInt(SaveKeys.FirstRun));
        var car = Assert.Single(g.CarsInScene());
        Assert.Equal("0_Car", car.Name);
        Assert.Equal(g.Menu.Transform.Position, car.Transform.Position);
        Assert.False(car.GetComponent<VehicleController>()!.EngineRunning);
    }

    [Fact]
    public void TheGift_IsMadeOnce_EvenWithBothViewsStarting()
    {
        using var g = new GarageFixture();
        g.Load(garage: true, menu: true);
        // A later sale of car 0 (or an edited save) must not be undone by the next garage visit.
        g.Store.SetInt(SaveKeys.CarOwned(0), 0);
        // FirstRun was set during Load, so showing the view again must skip the gift; if ownership
        // alone were checked, car 0 would be given back.
        g.Menu.GameObject.SetActive(false);
        g.Menu.GameObject.SetActive(true);

        Assert.Equal(0, g.Store.GetInt(SaveKeys.CarOwned(0)));
    }

    [Fact]
    public void LeavingAndReturning_ShowsTheCurrentSelection_AndOnlyOneCarAtATime()
    {
        using var g = new GarageFixture();
        g.NotFirstRun();
        g.Own(0, 1, 3);
        g.Load(garage: false, menu: true);
        Assert.Equal("0_Car", Assert.Single(g.CarsInScene()).Name);

        g.Menu.GameObject.SetActive(false);
        Assert.Empty(g.CarsInScene());
        g.Store.SetInt(SaveKeys.CarId, 3);
        g.Menu.GameObject.SetActive(true);

        // No frame is run after SetActive, so the new car has to be in place as soon as the call
        // returns.
        Assert.Equal("3_Car", Assert.Single(g.CarsInScene()).Name);
    }
}
