/*
 * Turns one street-X level into a mission object that is wired up but left inactive. Build derives
 * a street from level.N and the grid size, asks Layout for box places measured along that street,
 * then has Box create each one at its world position. Layout works on plain numbers: it lists the
 * yellow boxes first and then fits the reds around them, using Taken to test a spot. Its random
 * source is seeded from the level, so the same level and length give the same boxes.
 */
using System.Numerics;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Missions;

/// <summary>
/// Lays out one street-X run: a straight three blocks long, yellow boxes in rows across its lanes, red boxes
/// in the free lanes and, on harder levels, right in front of the yellow ones.
/// </summary>
internal static class StreetXBuilder
{
    private const int BlocksLong = 3;
    private const float FirstBox = 22f;
    private const float LastBoxBeforeEnd = 8f;
    /// <summary>
    /// Must stay at 1.6 or more, the reach of Taken; any shorter and a red placed in front of a
    /// yellow box would count as blocked by that very box.
    /// </summary>
    private const float RedLead = 3.6f;
    /// <summary>
    /// Layout draws lane indices with a literal 3, so the number of lanes and those literals must
    /// change together.
    /// </summary>
    private static readonly float[] Lanes = [-3.2f, 0f, 3.2f];

    public static BuiltMission? Build(GameObject levels, MissionSites sites, StreetXLevel level, MissionShared shared)
    {
        string name = MissionLevels.StreetXName(level.N);
        // An east-west run of three blocks spans four columns, and three rows leave one inner
        // road. The test comes before anything is created, so a null result leaves no object
        // behind.
        if (sites.Columns < BlocksLong + 1 || sites.Rows < 3)
        {
            levels.Engine.Log.Error($"{name}: the street grid is too small for a {BlocksLong}-block run; the level is left out");
            return null;
        }
        // Alternate east-west and north-south streets, inner roads only, and slide along them.
        bool alongX = level.N % 2 == 0;
        int cross = alongX ? sites.Rows : sites.Columns;
        int along = alongX ? sites.Columns : sites.Rows;
        // Division and remainder run left to right. With level.N = 10, 8 columns and 6 rows, the
        // run follows x, road is 1 + 5 % 4 = 2 and from is 2 % 5 = 2, so it goes from column 2 to
        // column 5 on row 2.
        int road = 1 + level.N / 2 % Math.Max(1, cross - 2);
        int from = level.N / 4 % Math.Max(1, along - BlocksLong);
        var a = alongX ? sites.Node(from, road) : sites.Node(road, from);
        var b = alongX ? sites.Node(from + BlocksLong, road) : sites.Node(road, from + BlocksLong);
        var street = new Pose(a, Pose.HeadingOf(b - a));
        float length = Vector3.Distance(a, b);

        var mission = levels.CreateChild(name);
        mission.SetActive(false);
        var streetX = mission.AddComponent<StreetXMission>();
        shared.Wire(streetX, level.Reward);
        streetX._timer = shared.Ui.StreetXTimer;
        streetX._counter = shared.Ui.ScoreCounter;
        streetX.RequiredScore = level.RequiredScore;

        var boxes = mission.CreateChild("Boxes");
        foreach (var (forward, lane, yellow) in Layout(level, length))
        {
            var box = Box(boxes, street.At(lane, forward), street.Heading, yellow, shared.Art);
            streetX._props.Add(box);
        }

        var spawn = mission.CreateChild("Spawn");
        // Starts in the middle lane, 14 short of FirstBox, which leaves a run-up before the first
        // row.
        spawn.Transform.Position = street.At(0f, 8f, 0.3f);
        spawn.Transform.Rotation = street.Rotation;
        return new BuiltMission(streetX, spawn.Transform, name);
    }

    /// <summary>Where the boxes go: distance along the street, lane offset, and whether the box is yellow.</summary>
    internal static List<(float forward, float lane, bool yellow)> Layout(StreetXLevel level, float length)
    {
        // Draws are taken in a fixed order, one per row and then one per red that falls back to a
        // random lane, so an added or moved draw reshuffles existing levels.
        var random = new Random(1000 + level.N);
        int rows = (level.YellowBoxes + 1) / 2;
        // Rows sit in the middle of equal steps. A length of 180 with 20 yellow boxes gives 10
        // rows, a step of 15 and rows at 29.5, 44.5 and so on to 164.5.
        float step = (length - FirstBox - LastBoxBeforeEnd) / Math.Max(1, rows);
        var boxes = new List<(float, float, bool)>();
        var freeLane = new int[rows];
        for (int r = 0; r < rows; r++)
        {
            float s = FirstBox + (r + 0.5f) * step;
            int skip = random.Next(3);
            freeLane[r] = skip;
            int placed = 0;
            for (int l = 0; l < 3 && placed < 2; l++)
            {
                if (l == skip) continue;
                // Matters for an odd count: 7 yellow boxes make 4 rows, and the last row gets just
                // one.
                if (boxes.Count >= level.YellowBoxes) break;
                boxes.Add((s, Lanes[l], true));
                placed++;
            }
        }
        // Taken before any red is added, so an index below it picks a yellow box.
        int yellowCount = boxes.Count;
        for (int k = 0; k < level.RedBoxes; k++)
        {
            // Scatters the reds instead of filling rows in order: with 5 rows, k from 0 to 4 gives
            // rows 3, 0, 2, 4, 1.
            int r = (k * 7 + 3) % rows;
            float s = FirstBox + (r + 0.5f) * step;
            // Every other red sits in the row's free lane; the rest guard a yellow box from in front.
            if (k % 2 == 0 && !Taken(boxes, s, Lanes[freeLane[r]])) boxes.Add((s, Lanes[freeLane[r]], false));
            else
            {
                var target = boxes[(k * 5) % yellowCount];
                float before = target.Item1 - RedLead;
                // An even k whose free lane is occupied also ends up here. If this spot is
                // occupied too, the red goes half a step before its row, untested, so each pass
                // adds exactly one red.
                if (!Taken(boxes, before, target.Item2)) boxes.Add((before, target.Item2, false));
                else boxes.Add((s - step / 2f, Lanes[random.Next(3)], false));
            }
        }
        return boxes;
    }

    /// <summary>
    /// Lanes are 3.2 apart, twice the limit, so only a box in the same lane can block a spot.
    /// </summary>
    private static bool Taken(List<(float s, float lane, bool)> boxes, float s, float lane)
    {
        foreach (var b in boxes)
            if (MathF.Abs(b.s - s) < 1.6f && MathF.Abs(b.lane - lane) < 1.6f) return true;
        return false;
    }

    private static GameObject Box(GameObject parent, Vector3 at, float heading, bool yellow, MissionArt art)
    {
        var box = parent.CreateChild(yellow ? "YellowBox" : "RedBox");
        box.Transform.Position = at;
        box.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var trigger = box.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(MissionArt.BoxSize);
        // Raised by half its size, so the collider's bottom is level with the object's position.
        trigger.Center = new Vector3(0, MissionArt.BoxSize / 2f, 0);
        SmashBox component = yellow ? box.AddComponent<YellowBox>() : box.AddComponent<RedBox>();
        component._particleDestroy = yellow ? MissionSetup.YellowSmashTemplate : MissionSetup.RedSmashTemplate;
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = art.Box;
        r.Material = yellow ? art.YellowBoxMaterial : art.RedBoxMaterial;
        r.DrawDistance = 180f;
        return box;
    }
}
