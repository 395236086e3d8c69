/*
 * Checks how KilometersCounter turns speed and time into distance totals kept in the store under a
 * car id followed by a suffix. The Counter helper loads a scene with a dashboard and a counter and
 * runs one frame, after which most tests call Count directly with chosen values. The last test
 * instead drives a physical car and lets the engine do the counting. The car id is read through a
 * static property, so the static getters depend on which counter woke last as well as on the store
 * handed to them.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Driving;

public class KilometersCounterTests
{
    private static (GameFixture f, KilometersCounter counter) Counter(int carId = 0)
    {
        var f = new GameFixture();
        // The id must be stored before the scene loads, because the counter takes it from the
        // store when it wakes.
        f.Store.SetInt(SaveKeys.CarId, carId);
        KilometersCounter? counter = null;
        f.Engine.Scenes.Register("t", s =>
        {
            var dash = s.CreateObject("dash").AddComponent<VehicleDashboard>();
            counter = s.CreateObject("counter").AddComponent<KilometersCounter>();
            counter._inputs = dash;
        });
        f.Engine.Scenes.LoadScene("t");
        f.Frames(1);
        return (f, counter!);
    }

    /// <summary>
    /// Drifting outranks ground contact: a drifting step goes to the drift total even in the air,
    /// and only a step that is neither drifting nor grounded counts as a jump.
    /// </summary>
    [Theory]
    [InlineData(true, true, SaveKeys.DriftKm)]
    [InlineData(true, false, SaveKeys.DriftKm)]
    [InlineData(false, true, SaveKeys.TraveledKm)]
    [InlineData(false, false, SaveKeys.JumpKm)]
    public void Each_step_advances_exactly_one_total_drifting_before_ground_contact(bool drifting, bool grounded, string advanced)
    {
        var (f, counter) = Counter(carId: 2);
        counter.Count(90f, drifting, grounded, 0.02f);
        foreach (var suffix in new[] { SaveKeys.TraveledKm, SaveKeys.DriftKm, SaveKeys.JumpKm })
        {
            // The distance is doubled: 90 km/h for 0.02 s is 0.0005 km, and 0.001 is stored. The
            // other two totals must stay at 0.
            float expected = suffix == advanced ? 90f * 0.02f / 3600f * 2f : 0f;
            Assert.Equal(expected, f.Store.GetFloat("2" + suffix));
        }
    }

    /// <summary>
    /// 500 steps of 0.02 s make 10 s, and 36 km/h covers 0.1 km in that time. Doubled, that is 0.2
    /// on top of the stored 1.5.
    /// </summary>
    [Fact]
    public void Thirty_six_kmh_for_ten_seconds_of_steps_adds_about_two_tenths()
    {
        var (f, counter) = Counter();
        f.Store.SetFloat("0TraveledKM", 1.5f);
        for (int i = 0; i < 500; i++) counter.Count(36f, false, true, 0.02f);
        Assert.Equal(1.7f, f.Store.GetFloat("0TraveledKM"), 3);
    }

    [Fact]
    public void Waking_takes_the_car_id_from_the_store_and_the_getters_read_that_car()
    {
        var (f, counter) = Counter(carId: 7);
        Assert.Equal(7, KilometersCounter.CarID);
        f.Store.SetFloat("7DriftKM", 3.25f);
        f.Store.SetFloat("0DriftKM", 9f);
        Assert.Equal(3.25f, KilometersCounter.GetDriftValue());
        Assert.Equal(3.25f, KilometersCounter.GetDriftValue(f.Store));
        Assert.Equal(0f, KilometersCounter.GetJumpValue(f.Store));
        counter.Count(10f, false, false, 0.02f);
        Assert.True(f.Store.GetFloat("7JumpKM") > 0f);
    }

    [Fact]
    public void Before_any_counter_wakes_the_totals_of_a_store_are_those_of_its_selected_car()
    {
        using var f = new GameFixture();
        f.Store.SetInt(SaveKeys.CarId, 4);
        f.Store.SetFloat("4TraveledKM", 12.5f);
        f.Store.SetFloat("4DriftKM", 2f);
        f.Store.SetFloat("0TraveledKM", 99f);

        Assert.Equal(12.5f, KilometersCounter.GetDriveValue(f.Store));
        Assert.Equal(2f, KilometersCounter.GetDriftValue(f.Store));
        Assert.Equal(0f, KilometersCounter.GetJumpValue(f.Store));
    }

    [Fact]
    public void A_real_car_standing_still_keeps_its_total_and_driving_adds_to_the_ground_total()
    {
        var f = new GameFixture();
        VehicleController? car = null;
        KilometersCounter? counter = null;
        f.Engine.Scenes.Register("t", s =>
        {
            DrivingScene.Ground(s);
            var dash = s.CreateObject("dash").AddComponent<VehicleDashboard>();
            counter = s.CreateObject("counter").AddComponent<KilometersCounter>();
            counter._inputs = dash;
            var o = s.CreateObject("car", new Vector3(0, 0.3f, 0));
            DrivingScene.BuildCar(o);
            car = o.GetComponent<VehicleController>();
        });
        f.Engine.Scenes.LoadScene("t");
        f.Frames(120); // settle on the springs before counting
        // Written after the settling frames, so that nothing counted during the drop onto the
        // springs can disturb the starting value of 4.
        f.Store.SetFloat("0TraveledKM", 4f);
        counter!.Instantiate(car!);
        f.Frames(60);
        Assert.Equal(4f, f.Store.GetFloat("0TraveledKM"), 5);
        Assert.True(f.Store.HasKey("0TraveledKM"));

        car!.Throttle = 1f;
        float integrated = 4f;
        for (int i = 0; i < 180; i++)
        {
            // One physics step a frame: the step counts the speed the dashboard showed before it.
            integrated += counter._inputs!.SpeedKmh * 0.02f / 3600f * 2f;
            f.Engine.Step(0.02f);
        }
        Assert.True(car.SpeedKmh > 20f, $"the car should be moving, it does {car.SpeedKmh} km/h");
        Assert.Equal(integrated, f.Store.GetFloat("0TraveledKM"), 3);
        // A zero jump total shows that the wheels kept contact on the whole run, so no distance
        // was diverted from the ground total.
        Assert.Equal(0f, f.Store.GetFloat("0JumpKM"));
    }
}
