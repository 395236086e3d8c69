/*
 * Checks the transform's geometry: parent and child poses, looking at a target, the right-hand
 * axis and reparenting. Each test builds a fresh engine, places objects and compares world or
 * local vectors through Near, without stepping a frame, so poses must be correct as soon as they
 * are set.
 */
using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Tests.Objects;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_pose_follows_the_parent_and_can_be_set_in_world_space()
    {
        var engine = TestEngine.Create();
        var parent = engine.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // A yaw of 90 degrees turns local +z onto world +x, so two metres ahead of x = 10 is x =
        // 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(10, 5, 0);
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Yaw grows from +z towards +x and reads back within a full turn: a target at -x gives 270,
    /// not -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0)]
    [InlineData(10, 0, 0, 90)]
    [InlineData(0, 0, -10, 180)]
    [InlineData(-10, 0, 0, 270)]
    public void LookAt_turns_forward_onto_the_target_and_reads_back_as_yaw(float x, float y, float z, float yaw)
    {
        var engine = TestEngine.Create();
        var o = engine.CreateObject("o");
        o.Transform.LookAt(new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), o.Transform.Forward);
        Assert.Equal(yaw, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Right_is_the_right_hand_of_an_object_facing_forward()
    {
        var engine = TestEngine.Create();
        var o = engine.CreateObject("o");
        // Facing +z with +y up in a right-handed world, the right hand points to -x.
        Near(-Vector3.UnitX, o.Transform.Right);
        Near(o.Transform.Up, Vector3.Cross(o.Transform.Right, o.Transform.Forward));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var engine = TestEngine.Create();
        var a = engine.CreateObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        var b = engine.CreateObject("b");
        b.Transform.Position = new Vector3(5, 1, 0);
        b.SetParent(a);
        Near(new Vector3(5, 1, 0), b.Transform.Position);
        Assert.Same(a, b.Parent);
        // An object with a parent must leave the scene's list of roots.
        Assert.DoesNotContain(b, engine.ActiveScene.Roots);
    }
}
