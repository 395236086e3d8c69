using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Content.Missions;
using CamberCity.Content.Scenes;
using CamberCity.Game.Missions;
using CamberCity.Game.Tutorial;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tutorial;

/// <summary>
/// The tutorial scene: the city's streets without the city's own missions, advertisements and money zones,
/// and three easy missions of the tutorial's own, one per part, each behind a zone in the street near the
/// start. The win and lose panels of the missions stay out of it; the tutorial's continue and restart panels
/// take their place.
/// </summary>
public static class TutorialSceneBuilder
{
    public const string RootName = "Tutorial";

    /// <summary>The tutorial missions' names: the zones' texts and the keys their wins are stored under.</summary>
    public const string ParkourName = "Tutorial Parkour";
    public const string ParkingName = "Tutorial Parking";
    public const string StreetXName = "Tutorial StreetX";

    /// <summary>How far before its zone the car begins a part, facing it, in metres.</summary>
    public const float RunUp = 18f;

    // Easy ones: one lap of four gates round one block; a wide bay with nothing to hit; eight yellow boxes.
    internal static readonly ParkourLevel Parkour = new(0, 200, 0, 4, CourseShape.Loop, 1, 1, 0, 0);
    internal static readonly ParkingLevel Parking = new(0, 200, ParkingLayout.Bay, ParkingEntry.Forward, 4.4f, 7.4f, 0f, 0, 14f);
    internal static readonly StreetXLevel StreetX = new(0, 250, 16, 2, 3600);

    public static void Build(Scene scene) => CitySceneBuilder.Build(scene, AddTutorial, streetLife: false);

    private static void AddTutorial(CityContext city)
    {
        var root = city.Missions;
        // The mission events are emptied when this scene goes, as the city's are.
        root.AddComponent<SceneClear>();
        root.AddComponent<CarCheckpointController>();

        var art = new MissionArt();
        MissionSetup.RegisterSmashTemplates(city.Scene.Engine, art);
        var ui = MissionUi.Build(city.Canvas, city.Wallet);
        // A win still pays and sounds; what the player sees is the tutorial's own panel.
        ui.Reward._winPanel = null;
        ui.Reward._losePanel = null;

        var sites = new MissionSites(city.Map.Spots);
        var levels = root.CreateChild(MissionSetup.LevelsName);
        var parts = root.CreateChild("TutorialZones");
        var spawns = root.CreateChild("TutorialSpawns");
        // Each part has a container of its own, set below; the shared one only satisfies the record.
        var shared = new MissionShared(null!, ui, city.TrafficContainer, city.Wallet, art);
        var slots = ZoneSlots(sites);
        if (slots.Count == 0)
        {
            city.Scene.Engine.Log.Error("tutorial: the city map has no road long enough for a tutorial zone; there is no tutorial");
            return;
        }

        var panels = TutorialPanels.Build(city.Canvas.Scene, city.Loader);
        var tutorial = root.CreateChild(RootName).AddComponent<TutorialFirstPart>();
        tutorial.CarSpawn = city.Spawn;

        var built = new[]
        {
            ParkourBuilder.Build(levels, sites, Parkour, shared),
            ParkingBuilder.Build(levels, sites, Parking, shared),
            StreetXBuilder.Build(levels, sites, StreetX, shared),
        };
        string[] names = [ParkourName, ParkingName, StreetXName];
        Color[] colors = [MissionArt.ParkourColor, MissionArt.ParkingColor, MissionArt.StreetXColor];
        Mesh[] icons = [art.ParkourIcon, art.ParkingIcon, art.StreetXIcon];
        for (int i = 0; i < built.Length; i++)
        {
            if (built[i] is not { } m)
            {
                city.Scene.Engine.Log.Error($"tutorial: part {i} could not be laid out on this map; the tutorial has a gap there");
                continue;
            }
            var at = slots[i % slots.Count];
            var zone = Zone(parts, m, names[i], i, at, colors[i], icons[i], art);
            var spawn = spawns.CreateChild("Spawn" + i);
            spawn.Transform.Position = at.At(0f, -RunUp, 0.5f);
            spawn.Transform.Rotation = at.Rotation;
            tutorial._missionZone.Add(zone);
            tutorial._preMissionPanels.Add(panels.Intros[i]);
            tutorial._spawnPoints.Add(spawn.Transform);
        }
        tutorial.StartPanel = panels.Welcome;
        tutorial._ContinuePanel = panels.Continue;
        tutorial._RestartPanel = panels.Restart;
        tutorial._TutorialSecondPart = panels.SecondPart;
        panels.Bind(tutorial, ui.InGameMenu);
    }

    /// <summary>
    /// One part's zone object: a zone in the street with its glow, icon and an arrow over the car pointing at
    /// it, a container of its own that hides the zone while the mission runs, and the mission behind it.
    /// </summary>
    private static GameObject Zone(GameObject parent, BuiltMission built, string name, int index, Pose at, Color color, Mesh icon, MissionArt art)
    {
        var part = parent.CreateChild("Part" + index);
        part.SetActive(false);

        var mz = MissionSetup.ZoneObject(part, built, name, at, color, icon, art);
        var zone = mz.GameObject;

        var arrow = zone.CreateChild("ZoneArrow");
        arrow.AddComponent<TutorialMarker>().Target = zone.Transform;
        var ar = arrow.AddComponent<MeshRenderer>();
        ar.Mesh = art.Arrow;
        ar.Material = art.ArrowMaterial;
        ar.CastShadows = false;

        var switchObject = part.CreateChild("ZoneSwitch");
        var container = switchObject.AddComponent<MissionContainer>();
        container._missions.Add(mz);
        built.Mission._container = container;

        var reset = part.AddComponent<TutorialZone>();
        reset.Mission = built.Mission.GameObject;
        reset.ShownAtStart.Add(switchObject);
        reset.ShownAtStart.Add(zone);
        return part;
    }

    /// <summary>Where the parts' zones stand: the middles of the roads nearest the start.</summary>
    private static List<Pose> ZoneSlots(MissionSites sites)
    {
        var slots = new List<Pose>();
        foreach (var s in sites.Segments)
            if (s.Length > 2f * RunUp + 10f) slots.Add(new Pose(s.Mid, s.Heading));
        var from = sites.Spawn;
        slots.Sort((a, b) => Vector3.DistanceSquared(a.Position, from).CompareTo(Vector3.DistanceSquared(b.Position, from)));
        return slots;
    }
}
