using System.Numerics;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Missions;

/// <summary>
/// Lays out one parking level in a city car park: the glowing spot over one of the painted bays (or a gap
/// along the aisle for kerbside levels), parked cars and cones that fine, and where the car starts.
/// </summary>
internal static class ParkingBuilder
{
    /// <summary>Half the width of the car park's middle aisle.</summary>
    private const float AisleHalf = 4f;
    /// <summary>How far along its aisle a start may be from the car park's middle.</summary>
    private const float AisleReach = 24f;
    private const float ParkedCarHalfWidth = 0.9f;
    private const float ParkedCarHalfLength = 2.2f;
    private const float SideGap = 0.25f;

    public static BuiltMission? Build(GameObject levels, MissionSites sites, ParkingLevel level, MissionShared shared)
    {
        string name = MissionLevels.ParkingName(level.N);
        var bays = PickPark(sites, level.N);
        if (bays.Count == 0)
        {
            levels.Engine.Log.Error($"{name}: the city has no car park bays; the level is left out");
            return null;
        }
        // The two rows either side of the middle aisle; their bays face away from it.
        int inner = Math.Max(1, Math.Min(24, bays.Count - 12));
        var bay = bays[Math.Min(bays.Count - 1, (bays.Count >= 36 ? 12 : 0) + (level.N / 2 * 5) % inner)];
        var bayPose = new Pose(bay.Position, bay.Heading);
        var centre = Centre(bays);
        float bayAlong = Vector3.Dot(bay.Position - centre, bayPose.Right);
        var aisle = bayPose.At(0f, -(bay.Size.Y / 2f + AisleHalf));
        // Start on the side with more room, driving towards the spot.
        float dir = bayAlong > 0f ? -1f : 1f;

        var mission = levels.CreateChild(name);
        mission.SetActive(false);
        var parking = mission.AddComponent<ParkingMission>();
        shared.Wire(parking, level.Reward);
        mission.AddComponent<MissionHud>().Show.Add(shared.Ui.ParkingHint);

        Pose spot, start;
        if (level.Layout == ParkingLayout.Parallel)
        {
            // A gap along the aisle's edge between two parked cars; the car starts past the front one and backs in.
            var kerb = aisle + bayPose.Forward * (AisleHalf - level.Width / 2f - 0.1f);
            float alongHeading = Pose.HeadingOf(bayPose.Right * dir);
            spot = new Pose(kerb, alongHeading);
            float carOffset = level.Length / 2f + 0.2f + ParkedCarHalfLength;
            ParkedCar(mission, spot.At(0f, carOffset), spot.Heading, shared);
            ParkedCar(mission, spot.At(0f, -carOffset), spot.Heading, shared);
            // The spot's right hand points back into the aisle (dir decides which way along it we face).
            start = new Pose(spot.At(2.6f * dir, carOffset + ParkedCarHalfLength + 3.5f, 0.3f), spot.Heading);
            for (int i = 0; i < level.Cones; i++)
            {
                // A kerb of cones behind the gap, then pairs marking the lane to the far end.
                if (i < 4) Cone(mission, spot.At(-dir * (level.Width / 2f + 0.45f), -level.Length / 2f + (i + 0.5f) * level.Length / 4f), shared);
                else Cone(mission, spot.At(dir * (level.Width / 2f + 4.6f), carOffset + (i - 4) * 3.2f - 6f), shared);
            }
        }
        else
        {
            spot = new Pose(bay.Position, bay.Heading + level.Angle);
            float side = level.Width / 2f + SideGap + ParkedCarHalfWidth;
            ParkedCar(mission, spot.At(side, 0f), spot.Heading, shared);
            ParkedCar(mission, spot.At(-side, 0f), spot.Heading, shared);
            if (level.Entry == ParkingEntry.Forward)
            {
                float along = Math.Clamp(bayAlong + dir * level.Distance, -AisleReach, AisleReach) - bayAlong;
                start = new Pose(aisle + bayPose.Right * along + Vector3.UnitY * 0.3f, Pose.HeadingOf(-bayPose.Right * MathF.Sign(along)));
            }
            else
            {
                // Already past the spot, nose away from it: the way in is backwards.
                start = new Pose(aisle + bayPose.Right * (-dir * 6.5f) - bayPose.Forward * 1.2f + Vector3.UnitY * 0.3f, Pose.HeadingOf(-bayPose.Right * dir));
                GroundMark(mission, spot.At(0f, -level.Length / 2f + 1.4f), spot.Heading + 180f, shared);
            }
            for (int i = 0; i < level.Cones; i++)
            {
                // Two at the back corners of the spot, the rest along the far side of the aisle.
                if (i < 2) Cone(mission, spot.At(i == 0 ? level.Width / 2f : -level.Width / 2f, level.Length / 2f + 0.5f), shared);
                else Cone(mission, aisle - bayPose.Forward * (AisleHalf - 0.8f) + bayPose.Right * (((i - 2) - (level.Cones - 3) / 2f) * 3.4f), shared);
            }
        }

        Spot(mission, spot, level, shared);
        var spawn = mission.CreateChild("Spawn");
        spawn.Transform.Position = start.Position;
        spawn.Transform.Rotation = start.Rotation;
        return new BuiltMission(parking, spawn.Transform, name);
    }

    private static IReadOnlyList<City.CitySpot> PickPark(MissionSites sites, int n)
    {
        var parks = new List<string>(sites.CarParks);
        parks.Sort(StringComparer.Ordinal);
        if (parks.Count == 0) return [];
        return sites.BaysOf(parks[n % parks.Count]);
    }

    private static Vector3 Centre(IReadOnlyList<City.CitySpot> bays)
    {
        var sum = Vector3.Zero;
        foreach (var b in bays) sum += b.Position;
        return sum / bays.Count;
    }

    private static void Spot(GameObject mission, Pose pose, ParkingLevel level, MissionShared shared)
    {
        var spot = mission.CreateChild("ParkingSpot");
        spot.Transform.Position = pose.Position;
        spot.Transform.Rotation = pose.Rotation;
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(level.Width, 2f, level.Length);
        trigger.Center = new Vector3(0, 1f, 0);
        var outline = spot.CreateChild("Outline").AddComponent<MeshRenderer>();
        outline.Mesh = MissionArt.Outline("spot-" + level.N, level.Width, level.Length, 0.16f, Color.White);
        outline.Material = new Material("SpotOutline", Color.White) { Unlit = true, Emission = Color.White };
        outline.CastShadows = false;
        var place = spot.AddComponent<ParkingPlace>();
        place._timer = shared.Ui.ParkingTimer;
        place._outline = outline;
    }

    private static void ParkedCar(GameObject mission, Vector3 at, float heading, MissionShared shared)
    {
        var car = mission.CreateChild("ParkedCar");
        car.Transform.Position = at;
        car.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(ParkedCarHalfWidth * 2f, 1.4f, ParkedCarHalfLength * 2f);
        box.Center = new Vector3(0, 0.7f, 0);
        var r = car.AddComponent<MeshRenderer>();
        r.Mesh = shared.Art.ParkedCar;
        r.Material = shared.Art.NextParkedCarMaterial();
        Fines(car, shared);
    }

    private static void Cone(GameObject mission, Vector3 at, MissionShared shared)
    {
        var cone = mission.CreateChild("Cone");
        cone.Transform.Position = at;
        var box = cone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.45f, 0.75f, 0.45f);
        box.Center = new Vector3(0, 0.375f, 0);
        var r = cone.AddComponent<MeshRenderer>();
        r.Mesh = shared.Art.Cone;
        r.Material = shared.Art.ConeMaterial;
        Fines(cone, shared);
    }

    private static void GroundMark(GameObject mission, Vector3 at, float heading, MissionShared shared)
    {
        var mark = mission.CreateChild("ReverseArrow");
        mark.Transform.Position = at;
        mark.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = shared.Art.ReverseArrow;
        r.Material = shared.Art.MarkMaterial;
        r.CastShadows = false;
    }

    private static void Fines(GameObject obstacle, MissionShared shared)
    {
        var fine = obstacle.AddComponent<ItemParkingCollider>();
        fine._money = shared.Money;
        fine._notificationPanel = shared.Ui.FineNotice;
        fine._adsPanel = shared.Ui.NoMoneyNotice;
    }
}
