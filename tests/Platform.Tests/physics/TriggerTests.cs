/*
 * Checks when trigger volumes report that something came in or went out, and to whom. The tests
 * place a zone, attach listeners that write strings of the form "listener:event:other" into a
 * journal, move something through the zone and compare the journal at the end. Listeners that
 * share one journal also fix the order of events between the two sides or between two zones. The
 * second class turns the setup round: there the trigger sits on a kinematic body and meets a
 * character mover, with either of them doing the moving.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Trigger volumes: one enter and one leave per pass, told to both sides, whatever moves.</summary>
public class TriggerTests
{
    /// <summary>
    /// Chooses who drives the visitor: Falling is left to gravity, while Kinematic and Walker get a
    /// small move from the test before each frame, since nothing else would carry them through the
    /// zone.
    /// </summary>
    public enum Mover { Falling, Kinematic, Walker }

    [Theory]
    [InlineData(Mover.Falling)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.Walker)]
    public void A_pass_through_a_static_zone_reports_enter_once_and_leave_once_to_both_sides(Mover kind)
    {
        using var e = TestEngine.Create();
        // The scene has no ground, so the falling crate drops in from y = 9 and goes on out below
        // instead of coming to rest inside.
        var zone = PhysicsScene.Zone(e, new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        var journal = PhysicsScene.Listen(zone);

        GameObject visitor;
        switch (kind)
        {
            case Mover.Falling:
                visitor = PhysicsScene.Crate(e, new Vector3(0f, 9f, 0f), name: "visitor").GameObject;
                break;
            case Mover.Kinematic:
                var k = PhysicsScene.Crate(e, new Vector3(-6f, 5f, 0f), name: "visitor");
                k.IsKinematic = true;
                visitor = k.GameObject;
                break;
            default:
                visitor = e.CreateObject("visitor");
                visitor.Transform.Position = new Vector3(-6f, 4.2f, 0f);
                visitor.AddComponent<CharacterMover>();
                break;
        }
        // Both sides write into the same list, so the comparison at the end also demands that the
        // zone is told before the visitor, on enter and on exit.
        PhysicsScene.Listen(visitor, journal);

        // In 240 frames the kinematic body is sent 24 units, from x = -6 to 18, and the walker 12
        // units, from -6 to 6; both pass the zone's centre at x = 0 and have frames left to get
        // clear of it.
        for (int i = 0; i < 240; i++)
        {
            if (kind == Mover.Kinematic)
            {
                var rb = visitor.GetComponent<Rigidbody>()!;
                rb.MovePosition(rb.Position + new Vector3(0.1f, 0f, 0f));
            }
            else if (kind == Mover.Walker)
                visitor.GetComponent<CharacterMover>()!.Move(new Vector3(0.05f, 0f, 0f));
            e.Step(TestEngine.Frame);
        }

        Assert.Equal(new[] { "zone:enter:visitor", "visitor:enter:zone", "zone:exit:visitor", "visitor:exit:zone" }, journal);
    }

    [Fact]
    public void A_sensor_trigger_on_a_moving_body_meets_a_static_trigger_but_two_static_triggers_never_meet()
    {
        using var e = TestEngine.Create();
        var spot = PhysicsScene.Zone(e, new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f), "spot");
        // Its centre is one unit from that of the first zone, so the two overlap from the start; a
        // meeting of static triggers would show up as a "spot:" line ending in this name.
        PhysicsScene.Zone(e, new Vector3(0f, 5f, 1f), new Vector3(4f, 2f, 4f), "overlapping zone");
        var journal = PhysicsScene.Listen(spot);
        var car = e.Instantiate("car", b =>
        {
            b.AddComponent<BoxCollider>();
            b.AddComponent<Rigidbody>();
            var sensor = b.CreateChild("sensor");
            // The sensor is a child with a collider of its own beside the one on the body. The
            // car's own collider passes through the spot too, so the checks count only lines that
            // name the sensor and do not compare the whole journal.
            sensor.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            var box = sensor.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.IsTrigger = true;
        }, new Vector3(0f, 9f, 0f), Quaternion.Identity);
        PhysicsScene.Listen(car.Find("sensor")!, journal);

        e.Seconds(2f);

        Assert.Equal(1, journal.Count(j => j == "spot:enter:sensor"));
        Assert.Equal(1, journal.Count(j => j == "sensor:enter:spot"));
        Assert.Equal(1, journal.Count(j => j == "spot:exit:sensor"));
        Assert.DoesNotContain(journal, j => j.StartsWith("spot:", StringComparison.Ordinal) && j.EndsWith("overlapping zone", StringComparison.Ordinal));
    }

    [Fact]
    public void A_car_parked_and_asleep_in_a_zone_stays_inside_until_it_moves_out()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var zone = PhysicsScene.Zone(e, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var journal = PhysicsScene.Listen(zone);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f), name: "crate");

        e.Seconds(3f);
        // Sleep is the premise of this test: the journal below must hold no exit merely because
        // the body stopped being simulated.
        Assert.True(crate.IsSleeping);
        Assert.Equal(new[] { "zone:enter:crate" }, journal);

        // The pose is set through the transform while the body sleeps, so the exit has to come
        // without any force or contact to wake it.
        crate.Transform.Position = new Vector3(10f, 0.5f, 0f);
        e.Seconds(0.5f);
        Assert.Equal(new[] { "zone:enter:crate", "zone:exit:crate" }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_from_one_zone_into_another_in_one_step_hears_the_leave_before_the_enter(bool asleep)
    {
        // What a listener shows must follow the last event: one start panel for every zone hid the new zone's
        // panel when the old zone's leave came after the new zone's enter.
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var first = PhysicsScene.Zone(e, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "first");
        var second = PhysicsScene.Zone(e, new Vector3(30f, 1f, 0f), new Vector3(4f, 2f, 4f), "second");
        var journal = PhysicsScene.Listen(first);
        PhysicsScene.Listen(second, journal);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f), name: "crate");
        e.Seconds(asleep ? 3f : 0.5f);
        // Makes sure each case tests what it claims: after 0.5 s the crate must still be awake,
        // after 3 s it must be asleep.
        Assert.Equal(asleep, crate.IsSleeping);

        crate.Transform.Position = new Vector3(30f, 0.5f, 0f);
        e.Seconds(0.5f);

        Assert.Equal(new[] { "first:enter:crate", "first:exit:crate", "second:enter:crate" }, journal);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_tells_the_body_object_too()
    {
        using var e = TestEngine.Create();
        var zone = PhysicsScene.Zone(e, new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f));
        var journal = PhysicsScene.Listen(zone);
        // The body is on the parent and the only collider on the child, so an overlap found for
        // the bumper must also be passed up to the car object.
        var car = e.Instantiate("car", b =>
        {
            b.AddComponent<Rigidbody>();
            b.CreateChild("bumper").AddComponent<BoxCollider>();
        }, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        PhysicsScene.Listen(car, journal);
        PhysicsScene.Listen(car.Find("bumper")!, journal);

        e.Seconds(1f);

        Assert.Contains("zone:enter:bumper", journal);
        Assert.Contains("bumper:enter:zone", journal);
        Assert.Contains("car:enter:zone", journal);
        // The bumper is told once and the car once; the count catches a second call to the car for
        // the same overlap.
        Assert.Equal(1, journal.Count(j => j == "car:enter:zone"));
    }

    [Fact]
    public void Destroying_what_is_inside_ends_the_overlap_for_the_zone()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var zone = PhysicsScene.Zone(e, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var journal = PhysicsScene.Listen(zone);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f), name: "crate");
        e.Seconds(1f);

        // The crate cannot move out any more, so the exit must come from its removal, and the line
        // must still carry the name of the destroyed object.
        e.Destroy(crate.GameObject);
        e.Seconds(0.1f);

        Assert.Equal(new[] { "zone:enter:crate", "zone:exit:crate" }, journal);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_side_still_hears()
    {
        using var e = TestEngine.Create(out var log);
        var zone = PhysicsScene.Zone(e, new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        // In the pass test above the zone hears first, so an exception thrown here would cut off
        // the crate's turn unless it is caught for each callback.
        zone.AddComponent<Thrower>();
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 6.5f, 0f), name: "crate");
        var journal = PhysicsScene.Listen(crate.GameObject);

        e.Seconds(0.3f);

        Assert.Contains("crate:enter:zone", journal);
        Assert.True(log.Contains("Thrower on 'zone' failed in trigger enter with 'crate'"));
    }

    /// <summary>
    /// The log check above looks for this class name, so renaming the class means changing the
    /// expected text.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

/// <summary>A trigger carried by a kinematic body (a moving platform) and the walker: either may be the one that moves.</summary>
public class KinematicTriggerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walker_and_a_trigger_on_a_kinematic_body_meet_whichever_moves(bool walkerMoves)
    {
        using var e = TestEngine.Create();
        var floor = e.CreateObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);

        var deck = e.CreateObject("deck");
        var body = deck.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var zone = deck.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // The volume reaches from y = 0.25 to 1.75 and the floor's top is at y = 0, so the floor
        // is never inside it and the walker is the one thing that can enter.
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(3f, 1.5f, 3f);
        // The one that moves starts 8 units away at x = -8 and the other waits at the origin; 120
        // moves of 0.1 make 12 units, enough to meet. The loop stops at the first event.
        deck.Transform.Position = walkerMoves ? Vector3.Zero : new Vector3(-8f, 0f, 0f);
        var journal = PhysicsScene.Listen(deck);

        var walker = e.CreateObject("walker");
        walker.Transform.Position = walkerMoves ? new Vector3(-8f, 0.02f, 0f) : Vector3.Zero;
        var mover = walker.AddComponent<CharacterMover>();
        e.Frames(3);

        for (int i = 0; i < 120 && journal.Count == 0; i++)
        {
            if (walkerMoves) mover.Move(new Vector3(0.1f, 0f, 0f));
            else deck.Transform.Position += new Vector3(0.1f, 0f, 0f);
            e.Step(TestEngine.Frame);
        }
        Assert.Equal(new[] { "deck:enter:walker" }, journal);
    }
}
