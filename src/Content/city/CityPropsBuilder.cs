using System.Numerics;
using CamberCity.Content.Props;
using CamberCity.Content.Scenes;

namespace CamberCity.Content.City;

/// <summary>
/// A few world props in the city, all on the grass verge between the ring road and the outer barrier, clear of
/// every lane and mission zone: crate stacks and barriers that the player's car can smash, and spinning signs at
/// the four corners.
/// </summary>
public static class CityPropsBuilder
{
    /// <summary>The middle of the verge, metres from the centre of the city.</summary>
    public const float VergeLine = CityLayout.HalfExtent + CityLayout.VergeWidth / 2f;

    /// <summary>What breaks the city's props: the player's car, at a firm knock.</summary>
    public const string PlayerTag = "Player";
    public const float BreakSpeed = 9f;

    /// <summary>Where the props stand (on the ground) and, for the breakables, which way they face.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Position, float Heading, bool Spinner, bool Crates)> Places = BuildPlaces();

    private static List<(string, Vector3, float, bool, bool)> BuildPlaces()
    {
        const float v = VergeLine, y = CityLayout.KerbHeight;
        // Mission zones sit on the ring road at every half block (0, ±74, ±148 m along it); the props stand between.
        // The west barrier is where a street meets the ring road, straight across it: a run-up the length of a block.
        float west = CityLayout.RoadCentre(1);
        return
        [
            ("SignNE", new Vector3(v, y, v), 0f, true, false),
            ("SignNW", new Vector3(-v, y, v), 0f, true, false),
            ("SignSE", new Vector3(v, y, -v), 0f, true, false),
            ("SignSW", new Vector3(-v, y, -v), 0f, true, false),
            ("CratesEast", new Vector3(v, y, 37f), 90f, false, true),
            ("CratesWest", new Vector3(-v, y, -37f), 90f, false, true),
            ("BarrierNorth", new Vector3(37f, y, v), 0f, false, false),
            ("BarrierWest", new Vector3(-v, y, west), 90f, false, false),
        ];
    }

    public static void Build(CityContext city)
    {
        var scene = city.Scene;
        var root = scene.CreateObject("CityProps");
        foreach (var (name, position, heading, spinner, crates) in Places)
        {
            if (spinner) PropKit.SpinningSign(scene, root, name, position, 6f);
            else if (crates) PropKit.CrateStack(scene, root, name, position, heading, BreakSpeed, PlayerTag);
            else PropKit.BreakableBarrier(scene, root, name, position, heading, BreakSpeed, PlayerTag);
        }
    }
}
