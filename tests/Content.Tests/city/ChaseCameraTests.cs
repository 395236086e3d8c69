/*
 * Tests the chase camera's SmoothFollow in the real city: fixed geometry must pull it in quickly,
 * it must ease back out without a jump, and a teleport must put it behind the car in the same
 * frame. ClearShare is the figure to watch, close to 1 at full distance and smaller once something
 * has pulled the camera in. Hidden casts a ray to see whether the car is blocked from view, and
 * RestingPoint works out where the camera belongs when nothing is in the way. Each test opens its
 * own city without traffic.
 */
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Content.Tests.City;

/// <summary>The chase camera in the real city keeps the car in view: walls between them, the ground, teleports.</summary>
public class ChaseCameraTests
{
    private static SmoothFollow Camera(PlayerInCity p) => p.City.Find("ChaseCamera").GetComponent<SmoothFollow>()!;

    /// <summary>Whether anything that never moves stands between the camera and the car's roof.</summary>
    private static bool Hidden(PlayerInCity p, out string what)
    {
        // The ray ends at a point 1.1 m above the car's origin and is exactly as long as the
        // distance to it, so geometry beyond the car does not count.
        var from = Camera(p).Transform.Position;
        var to = p.Car.Transform.Position + new Vector3(0f, 1.1f, 0f);
        bool hit = p.Engine.Physics.Raycast(from, to - from, Vector3.Distance(from, to), out var h, ~0, p.Body, staticOnly: true);
        what = hit ? h.GameObject.Name : "";
        return hit;
    }

    /// <summary>A tall street-side building: a spot 2.5 m in front of one of its faces, facing away from it.</summary>
    private static (Vector3 at, float heading) InFrontOfABuilding()
    {
        // Takes the first building at least 9 m high and 14 m long in Z with road 6 m beyond the
        // spot, so the car can drive away. With its centre at x = 10 and a width of 20, the spot
        // is x = 22.5 and the road check x = 28.5. Heading 90 faces +X, which leaves the wall
        // behind the car, where the camera wants to be.
        foreach (var b in CityMap.Default.Buildings)
        {
            if (b.Height < 9f || b.Size.Y < 14f) continue;
            var at = new Vector3(b.Centre.X + b.Size.X / 2f + 2.5f, 0.3f, b.Centre.Z);
            if (!CityLayout.OnRoad(at.X + 6f, at.Z)) continue;
            return (at, 90f);
        }
        throw new InvalidOperationException("the city has no tall building facing east onto a road");
    }

    /// <summary>
    /// Rebuilds the unobstructed position from the camera's own settings: look point, then back by
    /// distance and up by height. Only the car's yaw is used, so a pitching or rolling car does not
    /// swing the point. A change to how SmoothFollow rests must be mirrored here.
    /// </summary>
    private static Vector3 RestingPoint(SmoothFollow cam, Transform car)
    {
        var yaw = MathUtil.FromEuler(0f, car.EulerAngles.Y, 0f);
        var look = car.Position + Vector3.Transform(cam.offset, yaw);
        return look - Vector3.Transform(Vector3.UnitZ, yaw) * cam.distance + new Vector3(0f, cam.height, 0f);
    }

    [Fact]
    public void With_a_building_where_the_camera_would_rest_the_view_of_the_car_is_clear_within_half_a_second_and_eases_out_after()
    {
        using var p = new PlayerInCity(traffic: false);
        var cam = Camera(p);
        var (at, heading) = InFrontOfABuilding();
        p.Body.Teleport(at, MathUtil.FromEuler(0f, heading, 0f));
        // Guards the setup: if no fixed geometry stood between the car and the resting point, the
        // view would be clear from the start and the rest would prove nothing.
        Assert.True(p.Engine.Physics.Raycast(at + new Vector3(0f, 1.2f, 0f), RestingPoint(cam, p.Car.Transform) - at - new Vector3(0f, 1.2f, 0f),
            10.5f, out _, ~0, p.Body, staticOnly: true), "the test needs the building between the car and the camera's resting point");

        // NaN means not clear yet, and the loop ends at the first clear frame. Frame i counts as
        // (i + 1) / 60 s, so 30 frames are the half second allowed.
        float clearAfter = float.NaN;
        for (int i = 0; i < 30 && float.IsNaN(clearAfter); i++)
        {
            p.Engine.Step(1f / 60f);
            if (!Hidden(p, out _)) clearAfter = (i + 1) / 60f;
        }
        Assert.False(float.IsNaN(clearAfter), "the building still hides the car after 0.5 s");
        Assert.True(cam.ClearShare < 0.6f, $"the camera should have come in (share {cam.ClearShare:0.00})");
        Assert.True(cam.Transform.Position.Y > 0.4f, "the camera went below the ground");

        // Drive away from the wall: the camera drifts back out to its resting distance, never jumping.
        p.Driver.Throttle = 0.6f;
        float last = cam.ClearShare, biggestStep = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            p.Engine.Step(1f / 60f);
            // Only outward movement can raise this. Coming in gives a negative difference, which
            // Max drops, so a quick pull-in is allowed.
            biggestStep = MathF.Max(biggestStep, cam.ClearShare - last);
            last = cam.ClearShare;
            Assert.False(Hidden(p, out var what), $"'{what}' hid the car {i / 60f:0.00} s after pulling away");
        }
        Assert.True(cam.ClearShare > 0.99f, $"the camera did not ease back out ({cam.ClearShare:0.00})");
        Assert.True(biggestStep < 0.1f, $"the camera jumped out by {biggestStep:0.00} of its distance in one frame");
    }

    /// <summary>
    /// The two cases differ only in the box having a kinematic Rigidbody. Without one it is fixed
    /// geometry and must bring the share below 0.7; with one it counts as a moving body, although
    /// it stands still, and must not.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_what_never_moves_pulls_the_camera_in_never_a_moving_body_like_a_traffic_car(bool kinematic, bool pullsIn)
    {
        using var p = new PlayerInCity(traffic: false);
        var cam = Camera(p);
        var start = new Vector3(0f, 0.3f, -183.25f);
        p.Body.Teleport(start, MathUtil.FromEuler(0f, 90f, 0f));
        p.City.Seconds(0.5f);
        // The camera must be fully out before the box appears, or a low share later could have
        // another cause.
        Assert.True(cam.ClearShare > 0.99f);

        // A tall box on the line from the car to the camera, 5 m behind the car.
        var box = p.City.Scene.CreateObject("Box", start + new Vector3(-5f, 2.5f, 0f));
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 5f, 4f);
        if (kinematic)
        {
            var body = box.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        p.City.Seconds(0.2f);
        Assert.Equal(pullsIn, cam.ClearShare < 0.7f);
    }

    [Fact]
    public void After_a_teleport_the_camera_is_straight_behind_the_car_at_its_resting_distance_in_the_same_frame()
    {
        using var p = new PlayerInCity(traffic: false);
        var cam = Camera(p);
        // Driving first gives the camera a moving, eased state that the teleport has to discard.
        p.Driver.Throttle = 1f;
        p.City.Seconds(3f);
        p.Driver.Throttle = 0f;

        // Far off and turned round, on an open road: no easing may show the way there.
        int jumps = cam.Jumps;
        p.Body.Teleport(new Vector3(-150f, 0.3f, 183.25f), MathUtil.FromEuler(0f, 270f, 0f));
        p.Engine.Step(1f / 60f);
        // Exactly one jump after a single step: the pose checked below must be right already, with
        // no later frame to settle in.
        Assert.Equal(jumps + 1, cam.Jumps);
        var resting = RestingPoint(cam, p.Car.Transform);
        Assert.True(Vector3.Distance(resting, cam.Transform.Position) < 0.3f, $"camera at {cam.Transform.Position}, resting point {resting}");
        var toCar = Vector3.Normalize(p.Car.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > 0.99f, "the camera should look at the car");
        Assert.False(Hidden(p, out var what), $"'{what}' hides the car");
    }
}
