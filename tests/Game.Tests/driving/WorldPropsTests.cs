/*
 * Runs scenery props in a stepped engine and checks their behaviour: columns that break into loose
 * pieces when a car hits them, a shuttle between points, a platform that carries the player, a
 * spinning sign and sounds. Each test builds its own GameFixture, creates objects, advances time
 * with Frames and then reads component state, so only the cube mesh is shared. The breakage tests
 * combine Prop and Hitter, stepping two frames in between so the prop has already run when the
 * moving body appears.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Driving;

public class WorldPropsTests
{
    /// <summary>
    /// One shared instance, because the piece test compares each hull's mesh with it by reference,
    /// not by shape.
    /// </summary>
    private static readonly Mesh Cube = MakeCube();

    /// <summary>A prop of three stacked cubes behind one box collider, standing 6 m ahead of the origin.</summary>
    private static DamageItem Prop(GameFixture f, float damageVelocity = 30f)
    {
        var root = f.Engine.CreateObject("prop");
        root.Transform.Position = new Vector3(0f, 0f, 6f);
        var box = root.AddComponent<BoxCollider>();
        // Centre 1.5 with height 3 spans y 0 to 3, the full stack. The near face lies at z = 6 -
        // 0.6 = 5.4, which fixes how long a hitter needs to arrive.
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(1.2f, 3f, 1.2f);
        for (int i = 0; i < 3; i++)
        {
            var piece = root.CreateChild("piece" + i);
            // Centres at 0.5, 1.5 and 2.5, so the unit cubes touch without overlapping.
            piece.Transform.LocalPosition = new Vector3(0f, 0.5f + i, 0f);
            piece.AddComponent<MeshRenderer>().Mesh = Cube;
        }
        var item = root.AddComponent<DamageItem>();
        item.damageVelocity = damageVelocity;
        return item;
    }

    /// <summary>Something that hits the prop at a speed: a sliding block with the tag, a box collider or not, wheels or not.</summary>
    private static Rigidbody Hitter(GameFixture f, string tag, float speed, bool box = true, bool wheels = false)
    {
        // Starts level with the middle of the prop's box. Its front is at z = 0.5 with either
        // collider shape, leaving 4.9 m to travel to the face at 5.4.
        var o = f.Engine.Instantiate("hitter", h =>
        {
            h.Tag = tag;
            var rb = h.AddComponent<Rigidbody>();
            rb.Mass = 1000f;
            // Without gravity the block keeps its height; most scenes here have no ground, so it
            // would otherwise drop during the approach.
            rb.UseGravity = false;
            if (box) h.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            else h.AddComponent<SphereCollider>().Radius = 0.5f;
            if (wheels) h.CreateChild("wheel").AddComponent<WheelCollider>();
        }, new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        var body = o.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 0f, speed);
        return body;
    }

    [Theory]
    [InlineData("Car", 14f, 12f, true)]   // faster than needed
    [InlineData("Car", 10f, 12f, false)]  // too slow
    [InlineData("Player", 14f, 12f, false)] // not a car
    public void A_prop_breaks_only_when_a_car_hits_it_at_its_speed(string tag, float speed, float damageVelocity, bool breaks)
    {
        var f = new GameFixture();
        var prop = Prop(f, damageVelocity);
        f.Frames(2);
        Hitter(f, tag, speed);
        // Long enough for the slowest row: 4.9 m at 10 m/s takes 0.49 s, about 30 frames. A
        // shorter run would let the "does not break" rows pass without any contact.
        f.Frames(40);
        Assert.Equal(breaks, prop.IsBroken);
        // The root's box must be gone exactly when the prop is broken, and still there when it is
        // not.
        Assert.Equal(!breaks, prop.GetComponent<BoxCollider>() is not null);
        // Entry 0 of childs is not checked as a piece, so the loop starts at the second entry.
        foreach (var piece in prop.childs.Skip(1))
            Assert.Equal(breaks, piece.GameObject.GetComponent<Rigidbody>() is not null);
    }

    [Fact]
    public void A_hit_at_exactly_the_breaking_speed_breaks_it()
    {
        var f = new GameFixture();
        var prop = Prop(f, damageVelocity: 10f);
        f.Frames(2);
        // Measure the impact speed the prop will be told of, then set the threshold to exactly that.
        float told = 0f;
        // Each collision overwrites the value, so a second impact would replace the first.
        prop.GetComponent<BoxCollider>()!.GameObject.AddComponent<ImpactProbe>().Seen = v => told = v;
        // Not tagged as a car, so this pass only measures. Shape, mass, start and speed match the
        // car used below.
        Hitter(f, "Untagged", 12f);
        f.Frames(40);
        Assert.True(told > 0f);

        // A fresh fixture with the same layout and frame counts. The test relies on the simulation
        // repeating itself exactly, so that the second impact has the very speed measured in the
        // first.
        var g = new GameFixture();
        var exact = Prop(g, damageVelocity: told);
        g.Frames(2);
        Hitter(g, "Car", 12f);
        g.Frames(40);
        // Threshold and impact speed are equal here, so the comparison in the prop has to be
        // inclusive; a strict "greater than" would fail.
        Assert.True(exact.IsBroken, $"a hit at {told} m/s against {told}");
    }

    /// <summary>
    /// Sits beside the prop's own component and passes on the length of the relative velocity, the
    /// figure used above as a threshold.
    /// </summary>
    private sealed class ImpactProbe : Component
    {
        public Action<float>? Seen;
        protected override void OnCollisionEnter(Collision collision) => Seen?.Invoke(collision.RelativeVelocity.Length());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)] // a car without a box collider still breaks it, every piece alike
    [InlineData(false, true)]
    public void Every_piece_becomes_a_loose_hull_the_car_and_its_wheels_pass_through(bool carHasBox, bool wheels)
    {
        var f = new GameFixture();
        var prop = Prop(f, damageVelocity: 5f);
        f.Frames(2);
        var car = Hitter(f, "Car", 12f, box: carHasBox, wheels: wheels);
        f.Frames(40);
        Assert.True(prop.IsBroken);
        // Null in the rows where the hitter got a sphere instead; the ignore check on the box is
        // then skipped, while the checks on the pieces still run.
        var carBox = car.GetComponent<BoxCollider>();
        var wheel = car.GetComponentInChildren<WheelCollider>();
        foreach (var piece in prop.childs.Skip(1))
        {
            var body = piece.GameObject.GetComponent<Rigidbody>()!;
            Assert.Equal(100f, body.Mass);
            Assert.True(body.ContinuousCollision);
            var hull = piece.GameObject.GetComponent<MeshCollider>()!;
            Assert.True(hull.Convex);
            // The hull must reuse the mesh the piece is drawn with, not a copy.
            Assert.Same(Cube, hull.Mesh);
            if (carBox is not null) Assert.True(f.Engine.Physics.IsCollisionIgnored(carBox, hull));
            if (wheel is not null) Assert.True(wheel.IsIgnoring(hull));
        }
        // Catches trouble that was only logged and would not show in the state of the pieces.
        Assert.DoesNotContain(f.Log.Recent, l => l.Contains("failed"));
    }

    [Fact]
    public void After_the_release_time_the_pieces_stay_where_they_lie_and_another_hit_waits_the_full_time_again()
    {
        var f = new GameFixture();
        // The pieces need something to land on, since the test later expects them to lie still.
        DrivingScene.Ground(f.Engine.ActiveScene);
        var prop = Prop(f, damageVelocity: 5f);
        prop.releaseTime = 2f;
        f.Frames(2);
        Hitter(f, "Car", 12f);
        // The hit comes after about 4.9 / 12 = 0.41 s, or 25 frames. At frame 60 only some 35
        // frames of the two-second release time have passed, so the prop is broken but not
        // settled.
        f.Frames(60);
        Assert.True(prop.IsBroken);
        Assert.False(prop.IsSettled);
        // Now at frame 180, roughly 2.6 s after the hit and so past the release time.
        f.Frames(60 * 2);
        Assert.True(prop.IsSettled);
        foreach (var piece in prop.childs.Skip(1))
        {
            Assert.Null(piece.GameObject.GetComponent<Rigidbody>());
            Assert.Null(piece.GameObject.GetComponent<MeshCollider>());
            // Settling strips the physics components but must leave the piece itself in the scene.
            Assert.False(piece.GameObject.IsDestroyed);
        }
        var lying = prop.childs[1].Position;
        f.Frames(60);
        // Exact equality is intended: with no body left, nothing should move the piece even
        // slightly.
        Assert.Equal(lying, prop.childs[1].Position);
    }

    [Fact]
    public void A_shuttle_at_60_frames_a_second_moves_six_hundredths_a_frame_and_turns_back_at_each_end()
    {
        var f = new GameFixture();
        var a = f.Engine.CreateObject("a");
        var b = f.Engine.CreateObject("b");
        // Five steps of 0.06, so the far point is reached exactly on a step and the turn-back
        // falls on a sample.
        b.Transform.Position = new Vector3(0.3f, 0f, 0f);
        var shuttle = f.Engine.Instantiate("shuttle", o =>
        {
            var m = o.AddComponent<MoveBetweenPoints>();
            m.MovePoints.Add(a.Transform);
            m.MovePoints.Add(b.Transform);
        });
        var mover = shuttle.GetComponent<MoveBetweenPoints>()!;
        // Sampled before any Frames call, yet expected at 0.06: the first step belongs to the
        // object coming alive. This sample and the eight below make up the nine expected values.
        var xs = new List<float> { shuttle.Transform.Position.X };
        for (int i = 0; i < 8; i++)
        {
            f.Frames(1);
            xs.Add(shuttle.Transform.Position.X);
        }
        // Up by 0.06 a frame to the far point, then straight back down.
        float[] expected = [0.06f, 0.12f, 0.18f, 0.24f, 0.3f, 0.24f, 0.18f, 0.12f, 0.06f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], xs[i], 4);
        // After the turn at 0.3 it is heading back to the first point, index 0, but has not
        // reached it.
        Assert.Equal(0, mover.TargetIndex);

        // Switched off and on, it heads for the second point again.
        shuttle.SetActive(false);
        f.Frames(1);
        float before = shuttle.Transform.Position.X;
        shuttle.SetActive(true);
        f.Frames(1);
        Assert.Equal(1, mover.TargetIndex);
        // It was at about 0.06 and moving down, so a rising X shows that it really changed
        // direction and not just its index.
        Assert.True(shuttle.Transform.Position.X > before);
    }

    [Fact]
    public void A_shuttle_with_fewer_than_two_points_stays_put_and_says_why()
    {
        var f = new GameFixture();
        var only = f.Engine.CreateObject("only");
        var shuttle = f.Engine.Instantiate("shuttle", o => o.AddComponent<MoveBetweenPoints>().MovePoints.Add(only.Transform));
        f.Frames(10);
        Assert.Equal(Vector3.Zero, shuttle.Transform.Position);
        Assert.Contains(f.Log.Recent, l => l.Contains("two are needed"));
    }

    [Fact]
    public void A_walker_on_a_platform_rides_with_it_and_steps_off_at_the_top_of_the_scene_at_full_size()
    {
        var f = new GameFixture();
        DrivingScene.Ground(f.Engine.ActiveScene);
        var deck = f.Engine.CreateObject("deck");
        var body = deck.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var top = deck.AddComponent<BoxCollider>();
        // The solid deck spans y 0 to 0.2; the walkers start at 0.22, just above it.
        top.Center = new Vector3(0f, 0.1f, 0f);
        top.Size = new Vector3(4f, 0.2f, 4f);
        var zone = deck.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        // The trigger reaches 1.8 m from the centre while the deck reaches 2 m, so the zone ends
        // while there is still floor underfoot.
        zone.Size = new Vector3(3.6f, 1.5f, 3.6f);
        deck.AddComponent<PlatformParent>();

        var walker = f.Engine.CreateObject("walker");
        walker.Tag = "Player";
        walker.Transform.Position = new Vector3(0f, 0.22f, 0f);
        var legs = walker.AddComponent<CharacterMover>();
        var stranger = f.Engine.CreateObject("stranger");
        // Also inside the zone, but without the Player tag, so only the tag can explain why it is
        // not parented.
        stranger.Transform.Position = new Vector3(1f, 0.22f, 1f);
        stranger.AddComponent<CharacterMover>();
        f.Frames(3);
        Assert.Same(deck, walker.Parent);
        Assert.Null(stranger.Parent); // only the player rides

        for (int i = 0; i < 60; i++)
        {
            deck.Transform.Position += new Vector3(0.05f, 0f, 0f);
            // The walker makes no horizontal movement of its own, so all the X it gains comes from
            // the deck: 60 frames of 0.05 m give 3 m.
            legs.SimpleMove(Vector3.Zero);
            f.Frames(1);
        }
        Assert.Equal(3f, walker.Transform.Position.X, 1);

        walker.Transform.LocalScale = new Vector3(0.98f, 1.02f, 1f); // what riding a while can leave behind
        // At 0.1 m a frame the walker needs roughly 20 frames to leave the zone. The cap of 60
        // ends the loop if it is never released, and the assertion below then fails.
        for (int i = 0; i < 60 && walker.Parent is not null; i++)
        {
            legs.Move(new Vector3(0.1f, 0f, 0f));
            f.Frames(1);
        }
        Assert.Null(walker.Parent);
        // Being without a parent is not enough; the walker must also be listed as a root of the
        // scene again.
        Assert.Contains(walker, f.Engine.ActiveScene.Roots);
        Assert.Equal(Vector3.One, walker.Transform.LocalScale);
    }

    [Fact]
    public void A_spinner_turns_25_degrees_a_second_about_its_own_axis_and_stops_for_good_once_switched_off()
    {
        var f = new GameFixture();
        var sign = f.Engine.CreateObject("sign");
        sign.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 90f); // lying on its side: its own axis is not the world's
        sign.AddComponent<Rotation>();
        // Lets the component run once before the reference rotation is taken; the 120 frames after
        // it are two seconds, or 50 degrees.
        f.Frames(1);
        var start = sign.Transform.LocalRotation;
        f.Frames(120);
        // Forward is at right angles to the spin axis, so the angle between old and new forward
        // equals the turn. The clamp keeps rounding from pushing the dot product past 1, where
        // Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, start), sign.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(50f, turned, 0);
        // Turning about the world's up would swing the sign's own up away, so this tells the two
        // axes apart.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, start), sign.Transform.Up) < 1e-3f, "it turns about its own up");

        sign.SetActive(false);
        f.Frames(1);
        sign.SetActive(true);
        var held = sign.Transform.LocalRotation;
        f.Frames(60);
        // One second of spinning would add 25 degrees, so exact equality proves it did not resume.
        Assert.Equal(held, sign.Transform.LocalRotation);
    }

    [Fact]
    public void A_looping_sound_starts_when_it_wakes_and_a_one_shot_waits_to_be_played()
    {
        var f = new GameFixture();
        var loop = f.Engine.Instantiate("hum", o =>
        {
            var s = o.AddComponent<AudioSource>();
            // Only 100 samples, so it has to loop to be heard for long.
            s.Clip = new AudioClip("hum", new float[100]);
            s.Loop = true;
            o.AddComponent<AudioPlay>()._audio = s;
        });
        var shot = f.Engine.Instantiate("bell", o =>
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = new AudioClip("bell", new float[44100]);
            o.AddComponent<AudioPlay>()._audio = s;
        });
        f.Frames(2);
        Assert.True(loop.GetComponent<AudioSource>()!.IsPlaying);
        var bell = shot.GetComponent<AudioSource>()!;
        Assert.False(bell.IsPlaying);
        shot.GetComponent<AudioPlay>()!.PlayShotAudio();
        Assert.True(bell.IsPlaying);
        f.Frames(30);
        shot.GetComponent<AudioPlay>()!.PlayShotAudio(); // from the start again
        // The second call must count as a new play even though the clip was still sounding.
        Assert.Equal(2, bell.PlayVersion);
        // Just over one second after the replay, by when the 44100 samples are expected to have
        // run out.
        f.Frames(61);
        Assert.False(bell.IsPlaying);
    }

    private static Mesh MakeCube()
    {
        var p = new List<Vector3>();
        // The nesting order fixes the numbering: x counts 4, y counts 2 and z counts 1, so corner
        // 5 is (0.5, -0.5, 0.5). The index list below depends on it, two triangles to a face;
        // reordering the loops would scramble the cube.
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -0.5f, 0.5f })
                foreach (float z in new[] { -0.5f, 0.5f })
                    p.Add(new Vector3(x, y, z));
        var m = new Mesh("cube") { Positions = p.ToArray(), Indices = [0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 0, 4, 1, 1, 4, 5, 2, 3, 6, 3, 7, 6, 0, 2, 4, 2, 6, 4, 1, 5, 3, 3, 5, 7] };
        m.RecalculateBounds();
        return m;
    }
}
