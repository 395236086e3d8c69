using System.Numerics;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Tests.Driving.Traffic;

/// <summary>
/// Road layouts for the traffic tests and a scene that runs cars on them. Cars keep to the right
/// (the world's right of +z is -x).
/// </summary>
internal static class TrafficScene
{
    public const float HalfLane = 1.75f;
    public const float Mouth = 5f;

    private static Vector3 RightOf(Vector3 d) => Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY));

    /// <summary>
    /// A crossroads at the origin with four arms of the given length; at the end of each arm the road
    /// turns back on itself, so every car comes back through the crossing again and again, straight on,
    /// left or right.
    /// </summary>
    public static LaneGraph Crossroads(float arm = 60f)
    {
        var g = new LaneGraph();
        var dirs = new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };
        var outLanes = new int[4];
        var inLanes = new int[4];
        for (int k = 0; k < 4; k++)
        {
            var d = dirs[k];
            var r = RightOf(d) * HalfLane;
            outLanes[k] = g.AddRoadLane(d * Mouth + r, d * arm + r, 12f);
            inLanes[k] = g.AddRoadLane(d * arm - r, d * Mouth - r, 12f);
        }
        for (int k = 0; k < 4; k++)
        {
            // The turn-back at the arm's end: a half circle from the outgoing lane onto the incoming one.
            var a = g[outLanes[k]].End;
            var b = g[inLanes[k]].Start;
            var centre = (a + b) / 2f;
            var pts = new Vector3[9];
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f * MathF.PI;
                pts[i] = centre + (a - centre) * MathF.Cos(t) + dirs[k] * (HalfLane * MathF.Sin(t));
            }
            g.AddConnector(outLanes[k], inLanes[k], 1 + k, LaneTurn.Left, pts, 3f);
            for (int m = 0; m < 4; m++)
            {
                if (m == k) continue; // no turning back in the crossing itself
                var from = g[inLanes[k]];
                var to = g[outLanes[m]];
                var inDir = -dirs[k];
                var outDir = dirs[m];
                if (Vector3.Dot(inDir, outDir) > 0.5f)
                {
                    g.AddConnector(inLanes[k], outLanes[m], 0, LaneTurn.Straight, new[] { from.End, to.Start }, 10f);
                    continue;
                }
                bool right = Vector3.Dot(outDir, RightOf(inDir)) > 0f;
                var corner = from.End + inDir * Vector3.Dot(to.Start - from.End, inDir);
                var pts2 = new Vector3[11];
                for (int i = 0; i <= 10; i++)
                {
                    float t = i / 10f, u = 1f - t;
                    pts2[i] = u * u * from.End + 2f * u * t * corner + t * t * to.Start;
                }
                g.AddConnector(inLanes[k], outLanes[m], 0, right ? LaneTurn.Right : LaneTurn.Left, pts2, right ? 4f : 6f);
            }
        }
        var deadEnds = g.Build(4.3f, 1.85f);
        if (deadEnds.Count > 0) throw new InvalidOperationException("the crossroads has dead ends");
        return g;
    }

    /// <summary>One straight road from z = 0 to z = length, heading +z, ending nowhere.</summary>
    public static LaneGraph Straight(float length = 400f)
    {
        var g = new LaneGraph();
        g.AddRoadLane(new Vector3(-HalfLane, 0, 0), new Vector3(-HalfLane, 0, length), 12f);
        g.Build(4.3f, 1.85f);
        return g;
    }

    /// <summary>A scene with ground, a traffic root and cars at the given (lane, distance) places.</summary>
    public static (GameFixture f, TrafficSystem system, GameObject root) Run(LaneGraph lanes, params (int lane, float distance)[] cars)
    {
        var f = new GameFixture();
        TrafficSystem? system = null;
        GameObject? root = null;
        f.Engine.Scenes.Register("traffic", s =>
        {
            DrivingScene.Ground(s);
            root = s.CreateObject("TrafficContainer");
            system = root.AddComponent<TrafficSystem>();
            system.Lanes = lanes;
            system.ProbeMask = ~(1 << 9);
            for (int i = 0; i < cars.Length; i++)
            {
                var o = root.CreateChild("car" + i);
                o.Layer = 9;
                var c = o.AddComponent<TrafficCar>();
                c.StartLane = cars[i].lane;
                c.StartDistance = cars[i].distance;
                c.Temper = 1f + 0.05f * (i % 3);
                var body = o.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                var box = o.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, 0.8f, 0);
                box.Size = new Vector3(1.85f, 1.2f, 4.3f);
            }
        });
        f.Engine.Scenes.LoadScene("traffic");
        f.Frames(1);
        return (f, system!, root!);
    }

    /// <summary>Whether two cars' footprints on the ground overlap.</summary>
    public static bool Overlap(TrafficCar a, TrafficCar b)
    {
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        var axes = new[]
        {
            new Vector2(a.Heading.X, a.Heading.Z), new Vector2(-a.Heading.Z, a.Heading.X),
            new Vector2(b.Heading.X, b.Heading.Z), new Vector2(-b.Heading.Z, b.Heading.X),
        };
        foreach (var axis in axes)
        {
            float ra = Reach(a, axis), rb = Reach(b, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    private static float Reach(TrafficCar c, Vector2 axis)
    {
        var f = new Vector2(c.Heading.X, c.Heading.Z);
        var s = new Vector2(-c.Heading.Z, c.Heading.X);
        return c.Length / 2f * MathF.Abs(Vector2.Dot(f, axis)) + c.Width / 2f * MathF.Abs(Vector2.Dot(s, axis));
    }
}
