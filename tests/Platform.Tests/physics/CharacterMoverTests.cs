/*
 * Drives a character mover over simple box scenes and checks where it ends up. Each test lays a
 * ground with its top at y = 0, adds a walker and perhaps a block, steps once, then lets Walk feed
 * a velocity before every frame. The resting place is compared with block faces worked out from
 * centre and size.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>The walker: stands, slides along walls, steps onto kerbs but not onto walls, falls when unsupported.</summary>
public class CharacterMoverTests
{
    /// <summary>
    /// The object's position is the walker's feet, not its middle, so standing on the ground reads
    /// as y = 0.
    /// </summary>
    private static CharacterMover Walker(Engine e, Vector3 feet)
    {
        var o = e.CreateObject("walker");
        o.Transform.Position = feet;
        return o.AddComponent<CharacterMover>();
    }

    private static void Block(Engine e, string name, Vector3 centre, Vector3 size)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The move is asked for again before each frame, and part frames are cut off: 3.5 s gives 210
    /// frames.
    /// </summary>
    private static void Walk(Engine e, CharacterMover w, Vector3 velocity, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            w.SimpleMove(velocity);
            e.Step(TestEngine.Frame);
        }
    }

    [Fact]
    public void Falls_to_the_ground_and_stands_on_it()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var w = Walker(e, new Vector3(0f, 3f, 0f));
        e.Step(TestEngine.Frame);

        Walk(e, w, Vector3.Zero, 2f);

        Assert.True(w.IsGrounded);
        Assert.Equal(0f, w.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Steps_onto_a_kerb_but_is_stopped_by_a_wall(float height, bool climbs)
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        // The block's near face is at z = 5 - 2 = 3 and its top at the given height, since the
        // centre is raised by half of it.
        Block(e, "kerb", new Vector3(0f, height / 2f, 5f), new Vector3(20f, height, 4f));
        var w = Walker(e, new Vector3(0f, 0.02f, 0f));
        e.Step(TestEngine.Frame);

        // Unhindered, 2 m/s for 3.5 s covers 7 m, well past the face at z = 3.
        Walk(e, w, new Vector3(0f, 0f, 2f), 3.5f);

        var p = w.Transform.Position;
        if (climbs)
        {
            Assert.Equal(height, p.Y, 0.05f);
            Assert.True(p.Z > 4f, $"it walked on along the kerb top (z {p.Z})");
        }
        else
        {
            Assert.Equal(0f, p.Y, 0.05f);
            Assert.Equal(3f - w.Radius, p.Z, 0.08f);
        }
        Assert.True(w.IsGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        Block(e, "wall", new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 1f));
        var w = Walker(e, new Vector3(0f, 0.02f, 0f));
        e.Step(TestEngine.Frame);

        Walk(e, w, new Vector3(1f, 0f, 2f), 3f);

        var p = w.Transform.Position;
        // The wall's near face is at 3 - 0.5 = 2.5, and the walker's centre stops one radius
        // before it, though its z speed alone would carry it 6 m.
        Assert.Equal(2.5f - w.Radius, p.Z, 0.08f);
        Assert.True(p.X > 2f, $"it slid sideways along the wall (x {p.X})");
    }
}
