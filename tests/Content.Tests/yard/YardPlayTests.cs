/*
 * Plays the yard from the first step to the ferry ride as one continuous run, driving
 * YardFixture's keys and mouse and checking the scene after each stage. Each stage starts from the
 * state the previous one left, so a failure stops the later checks.
 */
using System.Numerics;
using CamberCity.Content.Scenes;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tests.Yard;

public class YardPlayTests
{
    [Fact]
    public void A_new_player_walks_to_the_car_drives_through_the_barrier_gets_out_and_rides_the_ferry()
    {
        using var f = new YardFixture();
        Assert.True(f.Walker.ActiveSelf);
        Assert.False(f.Controller.canControl);
        Assert.True(f.Input.CursorLocked);

        f.WalkTo(f.Find("EntryZone").Transform, 0.9f);
        f.Until(() => f.Manager.canEnter, 3f, "the door zone");
        f.Tap(Key.F);
        Assert.True(f.Manager.entered);
        Assert.False(f.Walker.ActiveSelf);
        Assert.True(f.Controller.canControl);
        Assert.True(f.Controller.driverModel!.ActiveSelf);

        f.Input.SetKey(Key.W, true);
        var barrier = f.Find("Barrier1").GetComponent<DamageItem>()!;
        // W stays down while Until steps the game, so the car keeps accelerating into the barrier.
        f.Until(() => barrier.IsBroken, 20f, "breaking the middle barrier");
        Assert.True(f.Audio.currentGear >= 3, $"gear {f.Audio.currentGear} at the barrier");
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.Space, true);
        f.Until(() => f.Controller.currentSpeed < 0.5f, 15f, "stopping");
        f.Input.SetKey(Key.Space, false);

        f.Tap(Key.F);
        Assert.False(f.Manager.entered);
        Assert.True(f.Walker.ActiveSelf);
        Assert.False(f.Controller.canControl);
        // Read after the drive, so the distance is measured from where the exit point is now.
        var exit = f.Find("ExitPoint").Transform.Position;
        Assert.True(Vector3.Distance(f.Walker.Transform.Position, exit) < 0.6f);

        var ferry = f.Find("Ferry");
        // Passing the transform rather than a position makes the walker follow the ferry if it
        // moves.
        f.WalkTo(ferry.Transform, 1.0f, 60f);
        f.Until(() => f.Walker.Parent == ferry, 2f, "boarding the ferry");
        var before = f.Walker.Transform.Position;
        // WalkTo has released W, so more than a metre in two seconds must come from the ferry.
        f.Seconds(2f);
        Assert.True(Vector3.Distance(f.Walker.Transform.Position, before) > 1f, "the ferry carries the walker");
    }
}
