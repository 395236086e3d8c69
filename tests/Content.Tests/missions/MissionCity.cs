using System.Numerics;
using CamberCity.Content.Missions;
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Missions;

/// <summary>
/// The real city scene with the missions built into it, headless. Until the city scene calls the missions
/// itself, a test-only scene does: the city builder, then the missions through the city's own hook.
/// </summary>
internal sealed class MissionCity : HeadlessGame
{
    public const string SceneName = "CityWithMissions";

    public MissionCity(bool traffic = false, Action<KeyValueStore>? seed = null)
        : base(install: GameContent.Install, seed: City.CityFixture.TrafficChoice(traffic, seed))
    {
        Engine.Scenes.Register(SceneName, scene => CitySceneBuilder.Build(scene, city =>
        {
            // Once the city wires the missions in itself, this adds nothing.
            if (city.Missions.GetComponent<SceneClear>() is null) MissionSetup.Build(city);
        }));
        Open(SceneName, 3);
        Frames(3);
    }

    public List<MissionZone> Zones() => Engine.FindObjectsOfType<MissionZone>(includeInactive: true);

    public MissionZone Zone(string name)
    {
        foreach (var z in Zones())
            if (z._missionName == name) return z;
        throw new InvalidOperationException($"no zone '{name}'");
    }

    public GameObject Car => Engine.FindObjectOfType<VehicleSpawnCity>()?.SpawnedCar ?? throw new InvalidOperationException("no car spawned");

    public T_Money Wallet => Engine.FindObjectOfType<T_Money>()!;

    /// <summary>Puts the player's car at a point facing a heading, at rest, and lets the physics see it.</summary>
    public void Place(Vector3 at, float heading, int frames = 3)
    {
        Car.GetComponent<Rigidbody>()!.Teleport(at, MathUtil.FromEuler(0, heading, 0));
        Frames(frames);
    }

    public void Place(Transform at, int frames = 3) => Place(at.Position, MathUtil.ToEuler(at.Rotation).Y, frames);

    /// <summary>A named mission place (a gate, a spot, a zone) and its heading; the test fails when there is none.</summary>
    public Vector3 Find(string place, out float heading)
    {
        Assert.True(MissionPlaces.TryFind(Engine, place, out var p, out heading, out var error), error);
        return p;
    }

    /// <summary>Drives straight through a place along its heading, from 6 m before to 6 m after.</summary>
    public void DriveThrough(string place)
    {
        var p = Find(place, out float heading);
        var along = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, heading, 0));
        Place(p - along * 6f, heading, frames: 1);
        DriveTo(p + along * 6f);
    }

    /// <summary>Slides the car from where it is to a point in small steps, one physics step each (as driving through).</summary>
    public void DriveTo(Vector3 to, float metresPerStep = 0.5f)
    {
        var body = Car.GetComponent<Rigidbody>()!;
        var from = Car.Transform.Position;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / metresPerStep));
        var heading = MathUtil.FromEuler(0, MathUtil.Wrap360(MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg), 0);
        for (int i = 1; i <= steps; i++)
        {
            body.Teleport(Vector3.Lerp(from, to, i / (float)steps), heading);
            // One frame of 0.02 s is exactly one physics step.
            Engine.Step(0.02f);
        }
    }

    /// <summary>Drives into a zone and presses Start.</summary>
    public void StartFromZone(MissionZone zone)
    {
        Place(zone.Transform.Position + new Vector3(0, 0.6f, 0), MathUtil.ToEuler(zone.Transform.Rotation).Y);
        var start = Engine.Ui.FindButton("Start") ?? throw new InvalidOperationException($"no Start button in '{zone._missionName}'");
        Assert.True(start.Click());
        Frames(3);
    }

    public bool Click(string label) => ClickButton(label);
}
