/*
 * Checks the collision callbacks between two objects and the switching off of single collider
 * pairs. Scenes come from PhysicsScene, and simulated seconds pass before positions or the journal
 * are read. The ignore tests stack two grounds, so a crate that passes the upper one comes to rest
 * on the lower one or is seen below the surface.
 */
using System.Numerics;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Collision callbacks and switched-off pairs.</summary>
public class CollisionTests
{
    [Fact]
    public void Landing_reports_one_collision_to_each_side_with_the_impact_speed()
    {
        using var e = TestEngine.Create();
        var ground = PhysicsScene.Ground(e);
        var journal = PhysicsScene.Listen(ground);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 5.5f, 0f), name: "crate");
        var crateLog = crate.GameObject.AddComponent<PhysicsJournal>();
        crateLog.Journal = journal;

        e.Seconds(3f);

        // Exactly one entry per side: resting on the ground afterwards must not report the contact
        // again.
        Assert.Equal(2, journal.Count);
        Assert.Contains("ground:hit:crate", journal);
        Assert.Contains("crate:hit:ground", journal);
        // Fallen 5 m: about 9.9 m/s. The crate is told the ground comes up at it.
        float impact = MathF.Sqrt(2f * 9.81f * 5f);
        Assert.Equal(impact, crateLog.LastRelativeVelocity.Y, 0.6f);
    }

    [Fact]
    public void Ignored_pair_passes_through_until_the_pair_is_restored()
    {
        using var e = TestEngine.Create();
        var low = PhysicsScene.Ground(e, top: -5f, name: "low");
        var high = PhysicsScene.Ground(e, top: 0f, name: "high");
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 2f, 0f));
        var crateCollider = crate.GetComponent<Collider>()!;
        var highCollider = high.GetComponent<Collider>()!;

        e.Physics.IgnoreCollision(crateCollider, highCollider);
        // Asked with the two colliders swapped, since a pair has no order.
        Assert.True(e.Physics.IsCollisionIgnored(highCollider, crateCollider));
        e.Seconds(2f);
        // The lower top is at -5, and half of the 1 m crate puts its centre at -4.5.
        Assert.Equal(-4.5f, crate.Transform.Position.Y, 0.05f);

        e.Physics.IgnoreCollision(crateCollider, highCollider, ignore: false);
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        e.Seconds(2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        _ = low;
    }

    [Fact]
    public void Ignoring_a_pair_that_touches_lets_it_go_at_once()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e, top: -5f, name: "low");
        var high = PhysicsScene.Ground(e, top: 0f, name: "high");
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f));
        // Lets the crate settle first, so that a standing contact exists when the pair is switched
        // off.
        e.Seconds(2f);

        e.Physics.IgnoreCollision(crate.GetComponent<Collider>()!, high.GetComponent<Collider>()!);
        // A settled crate may be asleep, and a sleeping body would not begin to fall.
        crate.WakeUp();
        e.Seconds(0.5f);

        Assert.True(crate.Transform.Position.Y < 0f, "it fell through");
    }
}
