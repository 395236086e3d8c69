using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tests.City;

/// <summary>What goes into the sun's moving shadow while the player's car stands still.</summary>
public class CityShadowCasterTests
{
    [Fact]
    public void With_the_car_parked_and_no_traffic_neither_the_car_nor_the_missions_move_a_caster()
    {
        using var f = new CityFixture(traffic: false);
        // Let the car settle on its wheels first.
        f.Seconds(2f);
        var missions = f.Find("Missions");
        var car = f.Find("SpawnPoint").GetComponent<VehicleSpawnCity>()!.SpawnedCar!;
        var casters = f.Engine.FindObjectsOfType<MeshRenderer>()
            .Where(r => (IsUnder(r.GameObject, missions) || IsUnder(r.GameObject, car)) && r.IsActiveAndEnabled && r.Mesh is not null && r.CastShadows
                        && r.Materials.Count > 0 && !r.Materials[0].Transparent && !r.Materials[0].Unlit)
            .ToList();
        Assert.NotEmpty(casters);
        var before = casters.Select(r => r.Transform.LocalToWorld).ToList();
        // Long enough for the zones' beacons to turn and bob a good way.
        f.Seconds(1.5f);
        var moved = casters.Where((r, i) => !Near(before[i], r.Transform.LocalToWorld)).Select(r => Path(r.GameObject)).ToList();
        // Every caster that moves here is drawn into the shadow again each frame, with nobody driving.
        Assert.Empty(moved);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (MathF.Abs(a[i, j] - b[i, j]) > 2e-3f) return false;
        return true;
    }

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static string Path(GameObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
