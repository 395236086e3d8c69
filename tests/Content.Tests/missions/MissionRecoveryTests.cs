/*
 * Checks where the car and the chase camera end up when a mission moves the car: at its start, on
 * Restart and on recovery with R. AssertBehindTheCar works out the camera's resting point from the
 * SmoothFollow settings and compares directions with it. The start and restart test steps one
 * frame at a time and watches TeleportCount, so that the camera is judged in the very frame the
 * car was moved. The recovery test drives through a gate, overturns the car and presses R.
 */
using System.Numerics;
using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Content.Tests.Missions;

/// <summary>Recovery and the chase camera while a mission runs: the mission's own respawn point, the camera behind the car.</summary>
public class MissionRecoveryTests
{
    private static SmoothFollow Camera(MissionCity city) => city.Find("ChaseCamera").GetComponent<SmoothFollow>()!;

    /// <summary>
    /// Compares directions, not distances, so a camera pulled in towards the car by a wall still
    /// passes. The 0.995 limit allows about 5.7 degrees off the line, and the 0.99 limit about 8
    /// degrees off the view to the car.
    /// </summary>
    private static void AssertBehindTheCar(MissionCity city, string when)
    {
        var cam = Camera(city);
        var car = city.Car.Transform;
        // Only the car's yaw is used; pitch and roll are left out, so a car leaning on its springs
        // does not shift the expected point.
        var yaw = MathUtil.FromEuler(0f, car.EulerAngles.Y, 0f);
        var look = car.Position + Vector3.Transform(cam.offset, yaw);
        var back = Vector3.Transform(Vector3.UnitZ, yaw);
        var resting = look - back * cam.distance + new Vector3(0f, cam.height, 0f);
        var pivot = car.Position + new Vector3(0f, cam.PivotHeight, 0f);
        // Straight behind on the line to its resting point (pulled in only where something solid stands on it).
        var toResting = Vector3.Normalize(resting - pivot);
        var toCamera = Vector3.Normalize(cam.Transform.Position - pivot);
        Assert.True(Vector3.Dot(toResting, toCamera) > 0.995f, $"{when}: the camera at {cam.Transform.Position} is not behind the car (resting point {resting})");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(car.Position - cam.Transform.Position)) > 0.99f, $"{when}: the camera does not look at the car");
    }

    [Theory]
    [InlineData("Parkour Level 0")]
    [InlineData("Parking Level 0")]
    [InlineData("StreetX Level 0")]
    public void A_mission_start_and_a_restart_put_the_camera_straight_behind_the_car_in_that_frame(string mission)
    {
        using var city = new MissionCity();
        var zone = city.Zone(mission);
        city.Place(zone.Transform.Position + new Vector3(0, 0.6f, 0), MathUtil.ToEuler(zone.Transform.Rotation).Y);
        var body = city.Car.GetComponent<Rigidbody>()!;
        int teleports = body.TeleportCount;
        Assert.True(city.Engine.Ui.FindButton("Start")!.Click());
        // The car goes to the start with the next turn of the main loop; the camera follows it in that same frame.
        for (int i = 0; i < 5 && body.TeleportCount == teleports; i++) city.Frames(1);
        Assert.True(body.TeleportCount > teleports, "the mission never put the car at its start");
        AssertBehindTheCar(city, "after Start");

        // Drive off somewhere and turn round, then restart.
        body.Teleport(body.Transform.Position + new Vector3(30f, 0f, 20f), MathUtil.FromEuler(0f, 123f, 0f));
        city.Seconds(1f);
        // Read again after the test's own Teleport, so that move cannot be taken for the one
        // Restart makes.
        teleports = body.TeleportCount;
        Assert.True(city.Click("Restart"));
        for (int i = 0; i < 5 && body.TeleportCount == teleports; i++) city.Frames(1);
        Assert.True(body.TeleportCount > teleports, "Restart never moved the car");
        AssertBehindTheCar(city, "after Restart");
    }

    [Fact]
    public void R_during_a_parkour_mission_puts_the_car_on_its_wheels_at_the_last_gate_passed_and_pays_nothing()
    {
        using var city = new MissionCity();
        var zone = city.Zone(SaveKeys.ParkourLevel(0));
        city.StartFromZone(zone);
        int money = city.Wallet.totalMoney;
        int stored = city.Store.GetInt(SaveKeys.Money);
        // Through the first gate: the mission's respawn point is now that gate.
        Assert.True(MissionPlaces.TryFind(city.Engine, "gate:" + SaveKeys.ParkourLevel(0) + ":0", out var gate, out float heading, out var error), error);
        var along = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, heading, 0));
        // From 6 m before the gate to 6 m after it, so the car really crosses it and the gate
        // counts as passed.
        city.Place(gate - along * 6f, heading, frames: 1);
        city.DriveTo(gate + along * 6f);
        city.Frames(3);

        // Roll it onto its roof a little way on.
        var body = city.Car.GetComponent<Rigidbody>()!;
        // 25 m past the gate and rolled by 180 degrees, far enough that the final distance check
        // fails if R only turns the car over on the spot.
        body.Teleport(gate + along * 25f + new Vector3(0f, 1f, 0f), MathUtil.FromEuler(0f, heading, 180f));
        city.Seconds(1.5f);
        var recovery = city.Find("CarRecovery").GetComponent<CarRecovery>()!;
        Assert.True(recovery.IsHintShown);
        // The key is down for one frame and then released, as a short press.
        city.Engine.Input.SetKey(Key.R, true);
        city.Frames(1);
        city.Engine.Input.SetKey(Key.R, false);
        city.Seconds(1.5f);

        var t = city.Car.Transform;
        Assert.True(t.Up.Y > 0.97f, "the car should be back on its wheels");
        // Heights are set to 0 on both sides, so only the distance over the ground counts.
        Assert.True(Vector3.Distance(new Vector3(gate.X, 0f, gate.Z), new Vector3(t.Position.X, 0f, t.Position.Z)) < 2.5f,
            $"the car is at {t.Position}, not at the gate it passed ({gate})");
        Assert.True(city.Engine.Ui.AnyTextContains("Lap"), "the mission should still run");
        Assert.Equal(money, city.Wallet.totalMoney);
        Assert.Equal(stored, city.Store.GetInt(SaveKeys.Money));
    }
}
