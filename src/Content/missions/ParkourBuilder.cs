using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Missions;

/// <summary>
/// Lays out one parkour course on the city's streets: a loop (or a figure of eight) round blocks, gates
/// spread evenly along it with the finish at the start line, and ramps and jumps on the straights.
/// </summary>
internal static class ParkourBuilder
{
    /// <summary>Gates keep this far from a corner, so none stands in the middle of a turn.</summary>
    private const float CornerClearance = 12f;
    /// <summary>Ramps and jumps keep this far from gates and from each other.</summary>
    private const float FeatureClearance = 16f;
    private const float RampWidth = 6f;

    public static BuiltMission? Build(GameObject levels, MissionSites sites, ParkourLevel level, MissionShared shared)
    {
        string name = MissionLevels.ParkourName(level.N);
        var route = Route(sites, level);
        if (route is null)
        {
            levels.Engine.Log.Error($"{name}: a {level.Blocks}x{level.Depth} {level.Shape} does not fit the street grid; the level is left out");
            return null;
        }
        var path = new RoutePath(route);

        var mission = levels.CreateChild(name);
        mission.SetActive(false);
        var parkour = mission.AddComponent<ParkourMission>();
        shared.Wire(parkour, level.Reward);
        mission.AddComponent<MissionHud>().Show.Add(shared.Ui.LapPanel);

        var course = mission.CreateChild("Course");
        var gatesObject = course.CreateChild("Gates");
        var list = course.AddComponent<CheckpointList>();
        list.CheckpointParent = gatesObject.Transform;
        list.MaxLaps = level.MaxLaps;
        list.LapText = shared.Ui.LapText;
        list._audio = shared.Ui.Audio;
        list._passClip = SoundBank.Checkpoint;
        list._wrongClip = SoundBank.Refusal;

        // The start line is the middle of the first straight; the last gate stands on it.
        float start = path.SegmentLengths[0] / 2f;
        var gateAt = new List<float>();
        for (int k = 1; k <= level.Checkpoints; k++)
        {
            float s = path.Wrap(start + k * path.Length / level.Checkpoints);
            if (k < level.Checkpoints) s = path.AwayFromCorners(s, CornerClearance);
            gateAt.Add(s);
            Gate(gatesObject, path.PoseAt(s), k == level.Checkpoints, shared.Art);
        }

        var taken = new List<float>(gateAt) { path.Wrap(start - 8f) };
        for (int i = 0; i < level.Ramps + level.Jumps; i++)
        {
            float s = path.FreeStraight(taken, FeatureClearance, CornerClearance + 4f);
            if (float.IsNaN(s)) break;
            taken.Add(s);
            if (i < level.Ramps) Hump(mission, path.PoseAt(s), shared.Art);
            else Jump(mission, path.PoseAt(s), shared.Art);
        }

        var arrow = course.CreateChild("NextCheckpointArrow");
        arrow.AddComponent<CheckpointArrow>().Course = list;
        var ar = arrow.AddComponent<MeshRenderer>();
        ar.Mesh = shared.Art.Arrow;
        ar.Material = shared.Art.ArrowMaterial;
        ar.CastShadows = false;

        var spawnPose = path.PoseAt(path.Wrap(start - 8f));
        var spawn = mission.CreateChild("Spawn");
        spawn.Transform.Position = spawnPose.Position + new Vector3(0, 0.3f, 0);
        spawn.Transform.Rotation = spawnPose.Rotation;
        return new BuiltMission(parkour, spawn.Transform, name);
    }

    /// <summary>The route's corners in driving order (closed: the last joins the first).</summary>
    private static List<Vector3>? Route(MissionSites sites, ParkourLevel level)
    {
        int w = level.Blocks, h = level.Depth;
        int spanI = level.Shape == CourseShape.Eight ? 2 * w : w;
        int spanJ = level.Shape == CourseShape.Eight ? 2 * h : h;
        int freeI = sites.Columns - 1 - spanI, freeJ = sites.Rows - 1 - spanJ;
        if (w < 1 || h < 1 || freeI < 0 || freeJ < 0) return null;
        // Spread the courses over the city rather than stacking them on one corner.
        int i0 = (1 + level.N) % (freeI + 1);
        int j0 = (2 + 3 * level.N) % (freeJ + 1);
        var nodes = level.Shape == CourseShape.Loop
            ? new (int, int)[] { (i0, j0), (i0 + w, j0), (i0 + w, j0 + h), (i0, j0 + h) }
            : new (int, int)[]
            {
                (i0 + w, j0 + h), (i0 + 2 * w, j0 + h), (i0 + 2 * w, j0 + 2 * h), (i0 + w, j0 + 2 * h),
                (i0 + w, j0 + h), (i0, j0 + h), (i0, j0), (i0 + w, j0),
            };
        var points = new List<Vector3>(nodes.Length);
        foreach (var (i, j) in nodes) points.Add(sites.Node(i, j));
        return points;
    }

    private static void Gate(GameObject parent, Pose pose, bool final, MissionArt art)
    {
        var gate = parent.CreateChild(final ? "Finish" : "Gate");
        gate.Transform.Position = pose.Position;
        gate.Transform.Rotation = pose.Rotation;
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(MissionArt.GateWidth, MissionArt.GateHeight, 2.5f);
        trigger.Center = new Vector3(0, MissionArt.GateHeight / 2f, 0);
        var cp = gate.AddComponent<CheckpointBase>();
        cp.IsFinalPoint = final;

        var posts = gate.CreateChild("Posts").AddComponent<MeshRenderer>();
        posts.Mesh = art.GatePosts;
        posts.Material = MissionArt.Emissive("GatePosts", MissionArt.GateColor);
        var beam = gate.CreateChild("Beam").AddComponent<MeshRenderer>();
        beam.Mesh = art.GateBeam;
        beam.Material = MissionArt.Glow("GateBeam", MissionArt.GateColor, 1f);
        beam.CastShadows = false;
        cp._sprites.Add(posts);
        cp._sprites.Add(beam);
    }

    // Up, a short top, down: the car gets light over it.
    private static void Hump(GameObject mission, Pose at, MissionArt art)
    {
        var ramp = mission.CreateChild("Ramp");
        ramp.Transform.Position = at.Position;
        ramp.Transform.Rotation = at.Rotation;
        Slab(ramp, art, new Vector3(0, 0, -7.5f), 6f, 1.1f, false);
        Block(ramp, art, Vector3.Zero, new Vector3(RampWidth, 1.1f, 3f));
        Slab(ramp, art, new Vector3(0, 0, 7.5f), 6f, 1.1f, true);
    }

    // A steep kicker, a gap, and a long landing slope.
    private static void Jump(GameObject mission, Pose at, MissionArt art)
    {
        var jump = mission.CreateChild("Jump");
        jump.Transform.Position = at.Position;
        jump.Transform.Rotation = at.Rotation;
        Slab(jump, art, new Vector3(0, 0, -10f), 5f, 1.5f, false);
        Slab(jump, art, new Vector3(0, 0, 10f), 9f, 1.5f, true);
    }

    /// <summary>A slope from local z0 rising h over length l (falling, when down, from z0 - l to z0).</summary>
    private static void Slab(GameObject parent, MissionArt art, Vector3 foot, float l, float h, bool down)
    {
        var (centre, rotation, size) = MissionArt.Slab(l, h, RampWidth, 0.5f);
        var slab = parent.CreateChild(down ? "Down" : "Up");
        if (down)
        {
            // The mirror image: it rises towards -z from its foot.
            centre = new Vector3(centre.X, centre.Y, -centre.Z);
            rotation = Quaternion.Conjugate(rotation);
        }
        slab.Transform.LocalPosition = foot + centre;
        slab.Transform.LocalRotation = rotation;
        var box = slab.AddComponent<BoxCollider>();
        box.Size = size;
        var r = slab.AddComponent<MeshRenderer>();
        r.Mesh = art.BoxMesh(size);
        r.Material = art.RampMaterial;
    }

    private static void Block(GameObject parent, MissionArt art, Vector3 foot, Vector3 size)
    {
        var top = parent.CreateChild("Top");
        top.Transform.LocalPosition = foot + new Vector3(0, size.Y / 2f, 0);
        var box = top.AddComponent<BoxCollider>();
        box.Size = size;
        var r = top.AddComponent<MeshRenderer>();
        r.Mesh = art.BoxMesh(size);
        r.Material = art.RampMaterial;
    }
}

/// <summary>A closed route of straights, measured by distance along it.</summary>
internal sealed class RoutePath
{
    private readonly List<Vector3> _points;

    public RoutePath(List<Vector3> points)
    {
        _points = points;
        for (int i = 0; i < points.Count; i++)
        {
            float l = Vector3.Distance(points[i], points[(i + 1) % points.Count]);
            SegmentLengths.Add(l);
            Length += l;
        }
    }

    public List<float> SegmentLengths { get; } = new();
    public float Length { get; }

    public float Wrap(float s) => ((s % Length) + Length) % Length;

    private (int segment, float into) Locate(float s)
    {
        s = Wrap(s);
        for (int i = 0; i < SegmentLengths.Count; i++)
        {
            if (s <= SegmentLengths[i]) return (i, s);
            s -= SegmentLengths[i];
        }
        return (SegmentLengths.Count - 1, SegmentLengths[^1]);
    }

    private float StartOf(int segment)
    {
        float s = 0;
        for (int i = 0; i < segment; i++) s += SegmentLengths[i];
        return s;
    }

    public Pose PoseAt(float s)
    {
        var (i, into) = Locate(s);
        var a = _points[i];
        var b = _points[(i + 1) % _points.Count];
        var dir = b - a;
        float len = dir.Length();
        var p = len > 0 ? a + dir * (into / len) : a;
        return new Pose(p, Pose.HeadingOf(dir));
    }

    /// <summary>The same place moved along its straight so it is at least <paramref name="clearance"/> from either corner.</summary>
    public float AwayFromCorners(float s, float clearance)
    {
        var (i, into) = Locate(s);
        float len = SegmentLengths[i];
        float c = MathF.Min(clearance, len / 2f);
        return StartOf(i) + Math.Clamp(into, c, len - c);
    }

    /// <summary>The point on a straight furthest from everything taken, or NaN when none is far enough.</summary>
    public float FreeStraight(List<float> taken, float clearance, float cornerClearance)
    {
        float best = float.NaN, bestGap = clearance;
        for (int i = 0; i < SegmentLengths.Count; i++)
        {
            float len = SegmentLengths[i];
            if (len < 2 * cornerClearance) continue;
            for (int k = 1; k <= 3; k++)
            {
                float s = StartOf(i) + cornerClearance + (len - 2 * cornerClearance) * k / 4f;
                float gap = float.MaxValue;
                foreach (var t in taken)
                {
                    float d = MathF.Abs(Wrap(s - t));
                    gap = MathF.Min(gap, MathF.Min(d, Length - d));
                }
                if (gap > bestGap)
                {
                    bestGap = gap;
                    best = s;
                }
            }
        }
        return best;
    }
}
