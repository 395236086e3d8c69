/*
 * Checks that LookAt turns its object towards a target about the vertical axis, re-aiming on a
 * beat of a tenth of a second. The Scene helper places a tilted statue and a target but leaves
 * Target unset, so a test must assign it before any aiming happens. Tests then run 7 frames, just
 * over one beat, and compare the yaw with the expected heading.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tests.Driving;

public class LookAtTests
{
    private static (GameFixture f, LookAt look, GameObject target) Scene(Vector3 at, Vector3 targetAt)
    {
        var f = new GameFixture();
        LookAt? look = null;
        GameObject? target = null;
        f.Engine.Scenes.Register("t", s =>
        {
            var o = s.CreateObject("statue", at);
            o.Transform.Rotation = MathUtil.FromEuler(20, 10, 5); // tilted as placed; aiming straightens it
            look = o.AddComponent<LookAt>();
            target = s.CreateObject("car", targetAt);
        });
        f.Engine.Scenes.LoadScene("t");
        f.Frames(1);
        return (f, look!, target!);
    }

    /// <summary>
    /// Heading 0 points along +Z and 90 along +X, hence X as the first argument of Atan2. An offset
    /// of (-10, 0) gives -90, which wraps to 270. Height plays no part.
    /// </summary>
    private static float HeadingTo(Vector3 from, Vector3 to) => MathUtil.Wrap360(MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg);

    [Fact]
    public void Idles_until_it_has_a_target_then_turns_about_the_vertical_only()
    {
        var (f, look, target) = Scene(new Vector3(0, 3, 0), new Vector3(10, 0, 10));
        var before = look.Transform.Rotation;
        f.Frames(30);
        Assert.Equal(before, look.Transform.Rotation);

        look.Target = target.Transform;
        f.Frames(7); // within one 0.1 s beat
        var e = look.Transform.EulerAngles;
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        // The aim point takes x and z from the target but keeps the statue's own height of 3,
        // which is why the statue does not tip down towards a target at y = 0.
        Assert.Equal(new Vector3(10, 3, 10), look.targetPos);
    }

    [Fact]
    public void Follows_a_moving_target_on_the_tenth_of_a_second_beat()
    {
        var (f, look, target) = Scene(new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        look.Target = target.Transform;
        f.Frames(7);
        for (int step = 0; step < 20; step++)
        {
            // The target moves round a circle of radius 20 centred on the statue, 0.3 rad or about
            // 17 degrees a step, so a missed re-aim would fail the one-decimal comparison.
            var p = new Vector3(MathF.Sin(step * 0.3f) * 20f, 0, MathF.Cos(step * 0.3f) * 20f);
            target.Transform.Position = p;
            f.Frames(7); // 0.117 s: at least one re-aim, and the routine never runs ahead of its beat
            Assert.Equal(HeadingTo(look.Transform.Position, p), look.Transform.EulerAngles.Y, 1);
        }
    }

    [Fact]
    public void Stops_while_inactive_and_aims_again_when_switched_back_on()
    {
        var (f, look, target) = Scene(new Vector3(0, 1, 0), new Vector3(10, 0, 0));
        look.Target = target.Transform;
        f.Frames(7);
        Assert.Equal(90f, look.Transform.EulerAngles.Y, 1);

        look.GameObject.SetActive(false);
        target.Transform.Position = new Vector3(-10, 0, 0);
        f.Frames(30);
        Assert.Equal(90f, look.Transform.EulerAngles.Y, 1);

        look.GameObject.SetActive(true);
        // One frame is enough: reactivation aims at once instead of waiting out a beat.
        f.Frames(1);
        Assert.Equal(270f, look.Transform.EulerAngles.Y, 1);
    }
}
