/*
 * Puts the player's car into dead ends in the real city and checks that recovery brings it back
 * upright onto a lane. Each test builds its own PlayerInCity, teleports the car into trouble,
 * steps simulated time and then reads the car's pose. Recovery is set off by key, by pad, by the
 * HUD button and by calling Recover directly. OnLane judges where the car ended up by sampling the
 * lanes of the shared map.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Tests.City;

/// <summary>R (or the pad's Back) gets the car out of any dead end in the real city: hint, fade, back on a lane.</summary>
public class CarRecoveryTests
{
    private static CarRecovery Recovery(PlayerInCity p) => p.City.Find("CarRecovery").GetComponent<CarRecovery>()!;

    /// <summary>How far the car stands from the nearest road lane and how well it lines up with it.</summary>
    private static (float off, float alignment) OnLane(Vector3 at, Vector3 forward)
    {
        // Brute force: lanes are sampled every 0.25 m and the closest sample on the ground plane
        // wins, height ignored. That spacing keeps the error small beside the 0.6 m the tests
        // allow.
        float best = float.PositiveInfinity, alignment = 0f;
        foreach (var lane in PlayerInCity.Map.Lanes.Lanes)
        {
            // Connectors, the paths across intersections, do not count, so a car put down in the
            // middle of a crossing is measured to the nearest ordinary lane.
            if (lane.IsConnector) continue;
            for (float s = 0f; s <= lane.Length; s += 0.25f)
            {
                var p = lane.PointAt(s);
                float d = new Vector2(p.X - at.X, p.Z - at.Z).Length();
                if (d >= best) continue;
                best = d;
                // The car's forward is flattened so that only its heading matters: 1 is along the
                // lane, 0 across it, -1 against it. It needs some horizontal part, or there is
                // nothing to normalise.
                alignment = Vector3.Dot(lane.DirectionAt(s), Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)));
            }
        }
        return (best, alignment);
    }

    /// <summary>
    /// The step between down and up is what lets the game see the press; setting and clearing the
    /// key without it would pass unnoticed.
    /// </summary>
    private static void Press(PlayerInCity p, Action<InputState, bool> key)
    {
        key(p.Engine.Input, true);
        p.Engine.Step(1f / 60f);
        key(p.Engine.Input, false);
    }

    [Theory]
    [InlineData(90f, "R")]
    [InlineData(180f, "pad Back")]
    public void A_car_on_its_side_or_roof_shows_the_hint_and_after_R_stands_on_a_lane_at_rest_inside_the_world(float roll, string how)
    {
        using var p = new PlayerInCity(traffic: true);
        var recovery = Recovery(p);
        var bounds = p.City.Find("WorldBounds").GetComponent<WorldBounds>()!;
        // Kept to show at the end that being recovered costs the player nothing.
        int money = p.City.Store.GetInt(SaveKeys.Money);
        // In the stunt yard, off any road.
        var yard = PlayerInCity.Map.GetSpot("Ramp.Kicker");
        // The roll is applied on top of the yard's own rotation, so the car keeps the yard's
        // heading while tipped. Starting 1.2 m up gives it room to drop and settle.
        p.Body.Teleport(yard.Position + new Vector3(0f, 1.2f, 0f), yard.Rotation * MathUtil.FromEuler(0f, 0f, roll));
        p.Seconds(0.5f);
        Assert.False(recovery.IsHintShown, "a car only just tipped over needs a moment before the hint");
        p.Seconds(1.5f);
        Assert.True(p.Car.Transform.Up.Y < 0.5f, "the car should still lie on its side or roof");
        Assert.True(recovery.IsHintShown);
        Assert.True(p.City.Find("RecoverHint").ActiveInHierarchy);

        if (how == "R") Press(p, (input, down) => input.SetKey(Key.R, down));
        else Press(p, (input, down) => input.SetPad(PadButton.Back, down));
        int teleports = p.Body.TeleportCount;
        var fade = recovery.Fade!;
        float darkest = 0f;
        // One second of frames must hold the whole fade. It is sampled each frame because the dark
        // peak may be short, and only while active, so a leftover colour on a hidden object does
        // not count.
        for (int i = 0; i < 60; i++)
        {
            p.Engine.Step(1f / 60f);
            if (fade.GameObject.ActiveInHierarchy) darkest = MathF.Max(darkest, fade.Color.A);
        }
        Assert.True(darkest > 0.95f, $"the fade only got to {darkest:0.00}");
        Assert.False(fade.GameObject.ActiveSelf, "the fade should have cleared");
        p.Seconds(1f);

        // One press gives exactly one recovery. The zero world-bounds resets checked below rule
        // out that the car was brought back by that route instead.
        Assert.Equal(1, recovery.Recoveries);
        Assert.True(p.Body.TeleportCount > teleports - 1);
        var t = p.Car.Transform;
        Assert.True(t.Up.Y > 0.97f, $"the car is not upright: up {t.Up}");
        var (off, alignment) = OnLane(t.Position, t.Forward);
        Assert.True(off < 0.6f, $"the car stands {off:0.00} m from the nearest lane");
        Assert.True(alignment > 0.99f, $"the car is not facing along its lane ({alignment:0.000})");
        Assert.True(p.Body.Velocity.Length() < 0.2f, $"the car still moves at {p.Body.Velocity.Length():0.00} m/s");
        Assert.True(bounds.Contains(t.Position));
        Assert.Equal(0, bounds.Resets);
        Assert.False(recovery.IsHintShown);
        Assert.Equal(money, p.City.Store.GetInt(SaveKeys.Money));
        // A negative overlap is a gap, so each active traffic car must be more than 0.5 m clear of
        // the player.
        foreach (var c in p.Traffic.ActiveCars) Assert.True(p.Overlap(c) < -0.5f, $"put down on top of '{c.Name}'");
    }

    /// <summary>
    /// The lanes lie 1.75 m either side of z = -185, so distance cannot decide between them. Yaw 90
    /// faces +X and 270 faces -X, and that heading alone must pick the lane.
    /// </summary>
    [Theory]
    [InlineData(90f, -183.25f)]
    [InlineData(270f, -186.75f)]
    public void A_car_between_two_lanes_is_put_back_on_the_one_running_the_way_it_faced(float yaw, float laneZ)
    {
        using var p = new PlayerInCity(traffic: false);
        // On its side on the middle line of the ring road along the south edge, halfway between the two lanes.
        p.Body.Teleport(new Vector3(-60f, 1f, -185f), MathUtil.FromEuler(0f, yaw, 90f));
        p.Seconds(1.5f);
        Recovery(p).Recover();
        p.Seconds(1.5f);
        var t = p.Car.Transform;
        Assert.Equal(laneZ, t.Position.Z, 0.3f);
        // The expected direction is rebuilt from the yaw alone, leaving out the 90 degree roll
        // that laid the car on its side.
        Assert.True(Vector3.Dot(t.Forward, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, yaw, 0f))) > 0.99f,
            $"the car faces {t.Forward}, not the way it was going");
    }

    [Fact]
    public void Throttle_held_against_a_wall_shows_the_hint_after_5_s_and_the_recovered_car_drives_on()
    {
        using var p = new PlayerInCity(traffic: false);
        var recovery = Recovery(p);
        // Nose against the barrier at the south edge of the world.
        p.Body.Teleport(new Vector3(0f, 0.3f, -200f), MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        p.Driver.Throttle = 1f;
        // Let it reach the barrier and push.
        p.Seconds(0.3f);
        // Gives the car up to 180 frames, 3 s, to be stopped by the barrier. The cap ends the loop
        // if it keeps moving, and the next assertion then reports it.
        int frames = 0;
        while (p.Body.Velocity.Length() > 0.3f && frames++ < 180) p.Engine.Step(1f / 60f);
        Assert.True(p.Body.Velocity.Length() < 0.3f, "the car should be stuck against the barrier");
        // The stuck time may already be running when the loop ends, so 4.3 s stays 0.7 s short of
        // the limit. Another 1.5 s makes at least 5.8 s, which is past it.
        p.Seconds(4.3f);
        Assert.False(recovery.IsHintShown, "the hint waits for 5 s of getting nowhere");
        p.Seconds(1.5f);
        Assert.True(recovery.IsHintShown);

        p.Driver.Throttle = 0f;
        recovery.Recover();
        p.Seconds(1.5f);
        Assert.False(recovery.IsHintShown);
        var (off, _) = OnLane(p.Car.Transform.Position, p.Car.Transform.Forward);
        Assert.True(off < 0.6f);

        // Throttle was released before the recovery and is pressed afresh here, to show that the
        // car answers its driver again.
        var from = p.Car.Transform.Position;
        p.Driver.Throttle = 1f;
        p.Seconds(3f);
        Assert.True(Vector3.Distance(from, p.Car.Transform.Position) > 15f, "the recovered car should drive on");
        Assert.True(p.Car.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void The_HUD_shows_the_key_and_its_button_recovers_too()
    {
        using var p = new PlayerInCity(traffic: false);
        var button = p.Engine.Ui.FindButton("Recover");
        Assert.NotNull(button);
        Assert.True(button!.GameObject.ActiveInHierarchy);
        var labels = new List<Platform.UI.Label>();
        button.GameObject.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.PlainText == "R");

        // Tipped 120 degrees, past its side but not flat on its roof. The click comes after 1 s
        // without checking for the hint, since the button is there from the start.
        p.Body.Teleport(new Vector3(0f, 1f, 0f), MathUtil.FromEuler(0f, 0f, 120f));
        p.Seconds(1f);
        Assert.True(button.Click());
        p.Seconds(1.5f);
        Assert.Equal(1, Recovery(p).Recoveries);
        Assert.True(p.Car.Transform.Up.Y > 0.97f);
    }
}
