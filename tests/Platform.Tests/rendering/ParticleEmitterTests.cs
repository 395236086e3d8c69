/*
 * Checks how a particle emitter makes, ages and removes its puffs, by looking at the renderers in
 * the scene and not at drawn pixels. The puffs live in a pool object named after the emitter's
 * object ("exhaust puffs"), which stands apart from the emitter, so the tests find it by that
 * name. The first class shares a helper that sets up a small emitter and another that lists the
 * visible puffs; the second sets up its own emitter with two source points. Time passes only
 * through the frames a test asks for, at sixty to the second.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    private static readonly Mesh Puff = new("puff") { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };

    /// <summary>
    /// The emitter comes back not yet emitting and one frame old. The configure action runs after
    /// the defaults, so a test overrides only what it needs. By default at most 8 puffs can live at
    /// once.
    /// </summary>
    private static (Engine e, ParticleEmitter emitter) Emitter(Action<ParticleEmitter>? configure = null)
    {
        var e = TestEngine.Create();
        var o = e.Instantiate("exhaust", x =>
        {
            var p = x.AddComponent<ParticleEmitter>();
            p.ParticleMesh = Puff;
            p.ParticleMaterial = new Material("smoke", new Color(1, 1, 1, 0.5f)) { Transparent = true };
            p.Rate = 10f;
            p.Lifetime = 1f;
            p.MaxParticles = 8;
            p.StartVelocity = new Vector3(0f, 1f, 0f);
            p.Spread = 0f;
            p.Drag = 0f;
            configure?.Invoke(p);
        });
        e.Frames(1);
        return (e, o.GetComponent<ParticleEmitter>()!);
    }

    /// <summary>
    /// Pooled puffs remain in the scene when unused, so a puff counts as visible by its renderer's
    /// Enabled flag. Inactive objects are searched too, so hiding the puffs has to clear that flag.
    /// </summary>
    private static List<MeshRenderer> Shown(Engine e)
    {
        var pool = e.ActiveScene.Find("exhaust puffs")!;
        var list = new List<MeshRenderer>();
        pool.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(r => r.Enabled).ToList();
    }

    [Fact]
    public void Puffs_come_at_the_rate_while_emitting_rise_grow_fade_and_are_gone_after_their_lifetime()
    {
        var (e, emitter) = Emitter();
        Assert.Empty(Shown(e));
        emitter.Emitting = true;
        e.Frames(1);
        Assert.Equal(1, emitter.EmittedCount); // the first comes at once
        e.Frames(29);
        Assert.InRange(emitter.EmittedCount, 5, 6); // ten a second for half a second
        // With no spread or drag the puffs rise alike at 1 unit a second, so the highest is the
        // oldest: after about 29 frames it is near 0.48.
        var first = Shown(e).OrderBy(r => r.Transform.Position.Y).Last();
        Assert.True(first.Transform.Position.Y > 0.4f, $"the oldest puff rose to {first.Transform.Position.Y}");
        Assert.True(first.Transform.LocalScale.X > emitter.StartSize);
        Assert.True(first.Material!.Color.A < 0.5f * 0.5f);

        emitter.Emitting = false;
        int emitted = emitter.EmittedCount;
        // One frame more than the lifetime of 1 s, so even a puff let go in the last emitting
        // frame has run out.
        e.Frames(61);
        Assert.Equal(emitted, emitter.EmittedCount);
        Assert.Empty(Shown(e));
        Assert.Equal(0, emitter.AliveCount);
    }

    [Fact]
    public void A_steady_stream_reuses_its_pool_and_puffs_stay_where_they_were_let_go()
    {
        // One puff a frame fills the 8 places within the first ten frames.
        var (e, emitter) = Emitter(p => p.Rate = 60f);
        emitter.Emitting = true;
        e.Frames(10);
        var pool = e.ActiveScene.Find("exhaust puffs")!;
        Assert.Equal(8, pool.Children.Count);
        Assert.Null(pool.Parent); // at the top of the scene, not under the emitter

        var emitterObject = emitter.GameObject;
        emitterObject.Transform.Position += new Vector3(50f, 0f, 0f);
        e.Frames(1);
        Assert.Contains(Shown(e), r => r.Transform.Position.X < 1f); // the older puffs did not follow

        e.Frames(600);
        Assert.Equal(8, pool.Children.Count);
        Assert.Equal(8, emitter.AliveCount); // more asked for than the pool holds: the oldest make way
    }

    [Fact]
    public void Switching_the_emitter_off_hides_its_puffs_and_destroying_it_takes_the_pool_away()
    {
        var (e, emitter) = Emitter();
        emitter.Emitting = true;
        e.Frames(20);
        Assert.NotEmpty(Shown(e));
        emitter.GameObject.SetActive(false);
        e.Frames(1);
        Assert.Empty(Shown(e));
        // The pool is no child of the emitter, so it does not go with it by itself; the emitter
        // has to take it away.
        e.Destroy(emitter.GameObject);
        e.Frames(1);
        Assert.Null(e.ActiveScene.Find("exhaust puffs"));
    }
}

public class ParticleSourceTests
{
    [Fact]
    public void Puffs_take_turns_at_the_source_points_and_lean_out_to_their_own_side()
    {
        using var e = TestEngine.Create();
        var o = e.Instantiate("exhaust", x =>
        {
            var p = x.AddComponent<ParticleEmitter>();
            p.ParticleMesh = new Mesh("puff") { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
            p.ParticleMaterial = new Material("smoke", Color.White) { Transparent = true };
            p.Sources.Add(new Vector3(1f, 0f, 0f));
            p.Sources.Add(new Vector3(-1f, 0f, 0f));
            // The sideways speed must be mirrored for the source at x = -1. Unmirrored, a puff
            // from there would move at +2 a second and be at 0 after half a second, failing the
            // check that it stays at least 1 out.
            p.StartVelocity = new Vector3(2f, 0f, 0f);
            p.Spread = 0f;
            p.Drag = 0f;
            p.Rate = 60f;
            // Longer than the half second the test runs, so no puff expires and upsets the count
            // for each side.
            p.Lifetime = 5f;
        }, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var emitter = o.GetComponent<ParticleEmitter>()!;
        e.Frames(1);
        emitter.Emitting = true;
        e.Frames(30);
        var puffs = new List<MeshRenderer>();
        e.ActiveScene.Find("exhaust puffs")!.GetComponentsInChildren(puffs, includeInactive: true);
        var shown = puffs.Where(r => r.Enabled).Select(r => r.Transform.Position.X - 10f).ToList();
        Assert.True(shown.Count >= 20);
        Assert.InRange(Math.Abs(shown.Count(x => x > 0f) - shown.Count(x => x < 0f)), 0, 1);
        Assert.All(shown, x => Assert.True(MathF.Abs(x) >= 1f, $"a puff at {x} drifted inwards"));
    }
}
