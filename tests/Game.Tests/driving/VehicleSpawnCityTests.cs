/*
 * Checks that VehicleSpawnCity creates the selected car at its own position and rotation and
 * connects it to the rest of the city. The City helper stores an optional car id, registers
 * templates for cars 0 and 3, and builds a scene with three LookAt statues and a distance counter.
 * After two frames the tests inspect the spawned car, the statues' targets and the counter's car.
 * An id without a template must fall back to car 0 throughout, including in the store.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Driving;

public class VehicleSpawnCityTests
{
    private static readonly Vector3 SpawnAt = new(12f, 0.4f, -30f);

    private static (GameFixture f, VehicleSpawnCity spawn, List<LookAt> followers, KilometersCounter counter) City(int? carId)
    {
        var f = new GameFixture();
        // A null id leaves the key unset instead of storing 0, which lets the first theory case
        // cover a store with no car chosen.
        if (carId is int id) f.Store.SetInt(SaveKeys.CarId, id);
        DrivingScene.RegisterCars(f.Engine, 0, 3);
        VehicleSpawnCity? spawn = null;
        KilometersCounter? counter = null;
        var followers = new List<LookAt>();
        f.Engine.Scenes.Register("city", s =>
        {
            DrivingScene.Ground(s);
            counter = s.CreateObject("counter").AddComponent<KilometersCounter>();
            counter._inputs = s.CreateObject("dash").AddComponent<VehicleDashboard>();
            var o = s.CreateObject("spawn", SpawnAt);
            o.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
            spawn = o.AddComponent<VehicleSpawnCity>();
            for (int i = 0; i < 3; i++)
            {
                var look = s.CreateObject("statue" + i, new Vector3(i * 10f, 1f, 20f)).AddComponent<LookAt>();
                followers.Add(look);
                // The statues and the counter are attached while the scene is being built, before
                // the frames in which the spawned car is handed to them.
                spawn._lookAt.Add(look);
            }
            spawn._kilo = counter;
        });
        f.Engine.Scenes.LoadScene("city");
        f.Frames(2);
        return (f, spawn!, followers, counter!);
    }

    [Theory]
    [InlineData(null, "car 0")]
    [InlineData(3, "car 3")]
    public void Creates_the_chosen_car_at_the_spawn_point_and_wires_it(int? carId, string expected)
    {
        var (f, spawn, followers, counter) = City(carId);
        var car = spawn.SpawnedCar;
        Assert.NotNull(car);
        Assert.Equal(expected, car!.Name);
        // The car has already had physics frames and may have dropped or settled slightly, so half
        // a unit of drift is allowed.
        Assert.Equal(SpawnAt, car.Transform.Position, new Vector3Near(0.5f));
        // The yaw comes from the spawn object, which was turned by 90 degrees.
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 0);
        Assert.All(followers, l => Assert.Same(car.Transform, l.Target));
        Assert.Same(car.GetComponent<VehicleController>(), counter._car);
    }

    [Fact]
    public void A_car_id_without_a_template_drives_car_0_wired_and_counted_and_says_so()
    {
        var (f, spawn, followers, counter) = City(9);
        var car = spawn.SpawnedCar;
        Assert.NotNull(car);
        Assert.Equal("car 0", car!.Name);
        Assert.All(followers, l => Assert.Same(car.Transform, l.Target));
        Assert.Same(car.GetComponent<VehicleController>(), counter._car);
        Assert.Single(f.Log.Recent, l => l.Contains("9_Car") && l.Contains("car 0 instead"));
        // The garage shows the same car from now on, and the distance goes to the car driven.
        Assert.Equal(0, f.Store.GetInt(SaveKeys.CarId));
        // Counting must follow the fallback: the distance lands under car 0, and no entry for car
        // 9 may appear.
        counter.Count(36f, false, true, 0.02f);
        Assert.True(f.Store.GetFloat("0TraveledKM") > 0f);
        Assert.False(f.Store.HasKey("9TraveledKM"));
    }
}

/// <summary>Compares vectors to within a distance.</summary>
internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal, so they must share a hash code, and a constant
    /// is the simple way to guarantee it. Such equality does not chain: with 0.5, points at 0, 0.4
    /// and 0.8 match their neighbours but not end to end.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
