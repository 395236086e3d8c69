using System.Globalization;
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Missions;

/// <summary>
/// Named places of the running city for scripted play and tests, so a script can put the car where a player
/// would have driven it:
/// <list type="bullet">
/// <item><c>zone:NAME</c> a mission's zone ("zone:Parking Level 0")</item>
/// <item><c>start:NAME</c> where that mission puts the car</item>
/// <item><c>spot:NAME</c> the middle of a parking level's spot, facing along it</item>
/// <item><c>gate:NAME:K</c> the K-th gate of a parkour course (from 0; the last is the finish)</item>
/// <item><c>box:NAME:K</c> the K-th yellow box of a street-X run (from 0), <c>redbox:NAME:K</c> a red one</item>
/// <item><c>money:K</c> the K-th free money pickup, <c>adzone:K</c> the K-th advertisement money zone (from 0)</item>
/// <item>any place of the city map ("Spawn", "CarParkA.Bay07", "Intersection.2.3")</item>
/// </list>
/// A name may end in <c>@D</c> to go D metres along the place's heading (negative: behind it), for example
/// <c>gate:Parkour Level 0:0@-20</c> for a run-up to the first gate.
/// The height returned is where a car's origin rests on that ground.
/// </summary>
public static class MissionPlaces
{
    public const float CarLift = 0.6f;

    public static bool TryFind(Engine engine, string name, out Vector3 position, out float heading, out string error)
    {
        float along = 0f;
        int at = name.LastIndexOf('@');
        if (at >= 0)
        {
            if (!float.TryParse(name.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out along) || !float.IsFinite(along))
            {
                position = default;
                heading = 0f;
                error = $"'{name[(at + 1)..]}' after @ is not a distance in metres";
                return false;
            }
            name = name[..at];
        }
        if (!TryFindPlace(engine, name, out position, out heading, out error)) return false;
        position += Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, heading, 0f)) * along;
        return true;
    }

    private static bool TryFindPlace(Engine engine, string name, out Vector3 position, out float heading, out string error)
    {
        position = default;
        heading = 0f;
        error = "";
        var parts = name.Split(':');
        Transform? t = null;
        if (parts.Length == 1)
        {
            if (CityMap.Default.TryGetSpot(name, out var spot))
            {
                position = spot.Position + new Vector3(0, CarLift, 0);
                heading = spot.Heading;
                return true;
            }
            error = $"no city place '{name}'";
            return false;
        }
        string kind = parts[0], mission = parts[1];
        var levels = engine.ActiveScene.Find("Missions/" + MissionSetup.LevelsName);
        var level = levels?.Find(mission);
        switch (kind)
        {
            case "zone":
                foreach (var z in engine.FindObjectsOfType<MissionZone>(includeInactive: true))
                    if (z._missionName == mission) t = z.Transform;
                break;
            case "start":
                t = level?.Find("Spawn")?.Transform;
                break;
            case "spot":
                t = level?.Find("ParkingSpot")?.Transform;
                break;
            case "gate":
                t = Nth(level?.Find("Course/Gates"), parts, null);
                break;
            case "box":
                t = Nth(level?.Find("Boxes"), parts, "YellowBox");
                break;
            case "redbox":
                t = Nth(level?.Find("Boxes"), parts, "RedBox");
                break;
            case "money" or "adzone":
                t = engine.ActiveScene.Find(Ads.MoneyZonesBuilder.RootName + "/" + (kind == "money" ? "MoneyPickup." : "MoneyAdZone.") + mission)?.Transform;
                break;
            default:
                error = $"unknown kind of place '{kind}' (zone, start, spot, gate, box, redbox, money, adzone)";
                return false;
        }
        if (t is null)
        {
            error = level is null && kind is not ("zone" or "money" or "adzone") ? $"no mission '{mission}' in this scene" : $"no {kind} '{name}' in this scene";
            return false;
        }
        var p = t.Position;
        position = new Vector3(p.X, (kind == "start" ? p.Y : p.Y + CarLift), p.Z);
        heading = MathUtil.ToEuler(t.Rotation).Y;
        return true;
    }

    private static Transform? Nth(GameObject? parent, string[] parts, string? named)
    {
        if (parent is null || parts.Length < 3 || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k)) return null;
        int seen = 0;
        foreach (var child in parent.Children)
        {
            if (named is not null && child.Name != named) continue;
            if (seen++ == k) return child.Transform;
        }
        return null;
    }
}
