using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Content.Scenes;
using CamberCity.Game.Missions;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Missions;

/// <summary>
/// Puts the city's sixty missions into the city scene: the zones in the streets, each level's spot, course
/// or street (hidden until its mission starts), the shared panels, and the clean-up for when the city goes.
/// </summary>
public static class MissionSetup
{
    public const string ZonesName = "Zones";
    public const string LevelsName = "Levels";
    public const string YellowSmashTemplate = "BoxSmash.Yellow";
    public const string RedSmashTemplate = "BoxSmash.Red";

    /// <summary>The city scene's hook: <c>CitySceneBuilder.Build(scene, MissionSetup.Build)</c>.</summary>
    public static void Build(CityContext city) => Build(city.Scene, new CitySceneParts(
        city.Wallet, city.TrafficContainer, MoneyContainer: null, city.Canvas, city.Missions, city.Map.Spots));

    public static void Build(Scene scene, CitySceneParts parts)
    {
        var root = parts.MissionsRoot;
        root.AddComponent<SceneClear>();
        root.AddComponent<CarCheckpointController>();
        AddGhost(root);

        var art = new MissionArt();
        RegisterSmashTemplates(scene.Engine, art);
        var ui = MissionUi.Build(parts.Canvas, parts.Money);
        var sites = new MissionSites(parts.Spots);
        if (!sites.HasGrid)
        {
            scene.Engine.Log.Error("missions: the city map has no street grid (no 'Intersection.i.j' places); no mission is built");
            return;
        }

        // The container only lists the zones: a zone is hidden by switching itself off, which a zone inside
        // the container's own object would not get when the container goes (its parent is already off).
        var container = root.CreateChild("ZoneContainer").AddComponent<MissionContainer>();
        var zonesObject = root.CreateChild(ZonesName);
        container._moneyContainer = parts.MoneyContainer;
        var levels = root.CreateChild(LevelsName);

        var shared = new MissionShared(container, ui, parts.TrafficContainer, parts.Money, art);
        var slots = ZoneSlots(sites);
        int slot = 0;
        for (int n = 0; n < MissionLevels.Parking.Count || n < MissionLevels.Parkour.Count || n < MissionLevels.StreetX.Count; n++)
        {
            // Easy levels of every kind stand nearest the start; the hard ones are further out.
            if (n < MissionLevels.Parking.Count)
            {
                var m = ParkingBuilder.Build(levels, sites, MissionLevels.Parking[n], shared);
                if (m is not null) AddZone(zonesObject, container, m.Value, slots[slot++ % slots.Count], MissionArt.ParkingColor, art.ParkingIcon, art);
            }
            if (n < MissionLevels.Parkour.Count)
            {
                var m = ParkourBuilder.Build(levels, sites, MissionLevels.Parkour[n], shared);
                if (m is not null) AddZone(zonesObject, container, m.Value, slots[slot++ % slots.Count], MissionArt.ParkourColor, art.ParkourIcon, art);
            }
            if (n < MissionLevels.StreetX.Count)
            {
                var m = StreetXBuilder.Build(levels, sites, MissionLevels.StreetX[n], shared);
                if (m is not null) AddZone(zonesObject, container, m.Value, slots[slot++ % slots.Count], MissionArt.StreetXColor, art.StreetXIcon, art);
            }
        }
    }

    /// <summary>Where zones stand: the middle of every road between two intersections, nearest the start first.</summary>
    private static List<Pose> ZoneSlots(MissionSites sites)
    {
        var slots = new List<Pose>();
        foreach (var s in sites.Segments) slots.Add(new Pose(s.Mid, s.Heading));
        var from = sites.Spawn;
        slots.Sort((a, b) => Vector3.DistanceSquared(a.Position, from).CompareTo(Vector3.DistanceSquared(b.Position, from)));
        // Too few roads for every level: a second zone goes a little along each road.
        int n = slots.Count;
        for (int i = 0; i < n; i++) slots.Add(new Pose(slots[i].At(0f, 20f), slots[i].Heading));
        return slots;
    }

    private static void AddZone(GameObject parent, MissionContainer container, BuiltMission built, Pose at, Color color, Mesh icon, MissionArt art) =>
        container._missions.Add(ZoneObject(parent, built, built.Name, at, color, icon, art));

    /// <summary>How far off a zone's glow is drawn (metres): the next zones up the street; the beacons reach further and the map shows the rest.</summary>
    internal const float ZoneGlowDistance = 120f;

    /// <summary>
    /// A mission's zone in the street: its trigger, the <see cref="MissionZone"/> that offers the mission, the glow
    /// on the road and the beacon over it. The city's sixty and the tutorial's three are the same object.
    /// </summary>

    internal static MissionZone ZoneObject(GameObject parent, BuiltMission built, string name, Pose at, Color color, Mesh icon, MissionArt art)
    {
        var zone = parent.CreateChild(name);
        zone.Transform.Position = at.Position;
        zone.Transform.Rotation = at.Rotation;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(MissionArt.ZoneRadius * 2f, MissionArt.ZoneHeight, MissionArt.ZoneRadius * 2f);
        trigger.Center = new Vector3(0, MissionArt.ZoneHeight / 2f, 0);
        var mz = zone.AddComponent<MissionZone>();
        mz._mission = built.Mission;
        mz._spawnPoint = built.Spawn;
        mz._missionName = name;

        var glow = zone.CreateChild("Glow").AddComponent<MeshRenderer>();
        glow.Mesh = art.ZoneGlow;
        glow.Material = art.ZoneGlowMaterial(color);
        glow.CastShadows = false;
        glow.DrawDistance = ZoneGlowDistance;

        var iconObject = zone.CreateChild("Icon");
        iconObject.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        iconObject.AddComponent<ZoneBeacon>();
        var r = iconObject.AddComponent<MeshRenderer>();
        r.Mesh = icon;
        r.Material = new Material("ZoneIcon", Color.White) { Emission = color * 0.35f, Glossiness = 0.4f };
        r.DrawDistance = 160f;
        // The beacon floats over the glow and turns all the time: a shadow of it would redraw the moving shadow
        // every frame, even with the car parked, for a patch nobody looks at inside the lit ring.
        r.CastShadows = false;
        return mz;
    }

    /// <summary>The recorder of parkour runs and the see-through car that replays the best one.</summary>
    private static void AddGhost(GameObject root)
    {
        var ghost = root.CreateChild("GhostCar");
        var recorder = root.AddComponent<GhostRecorder>();
        recorder._ghost = ghost;
        recorder._ghostMaterial = new Material("GhostCar", new Color(0.55f, 0.85f, 1f, 0.38f))
        {
            Transparent = true,
            Emission = new Color(0.15f, 0.35f, 0.55f),
            Glossiness = 0.6f,
        };
        ghost.SetActive(false);
    }

    /// <summary>The street-X boxes' burst of pieces, made when a box is smashed; any scene with a street-X run needs them.</summary>
    internal static void RegisterSmashTemplates(Engine engine, MissionArt art)
    {
        engine.Templates.Register(YellowSmashTemplate, root => BuildSmash(root, art, MissionArt.YellowBoxColor));
        engine.Templates.Register(RedSmashTemplate, root => BuildSmash(root, art, MissionArt.RedBoxColor));
    }

    private static void BuildSmash(GameObject root, MissionArt art, Color color)
    {
        var material = MissionArt.Emissive("BoxPiece", color);
        // Six pieces around the middle of where the box stood, each thrown outwards.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var piece = root.CreateChild("Piece");
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.3f, 0.4f + (i % 2) * 0.4f, MathF.Sin(a) * 0.3f);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = art.Piece;
            r.Material = material;
            r.CastShadows = false;
        }
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 0.6f;
        var burst = root.AddComponent<SmashPieces>();
        burst._audio = audio;
        burst._smashClip = SoundBank.BoxSmash;
    }
}

/// <summary>What every level's mission object is wired to.</summary>
internal sealed record MissionShared(MissionContainer Container, MissionUi Ui, GameObject TrafficContainer, Game.Core.T_Money Money, MissionArt Art)
{
    public void Wire(AbstractMission mission, int reward)
    {
        mission.reward = reward;
        mission._container = Container;
        mission.InGameMenu = Ui.InGameMenu;
        mission._reward = Ui.Reward;
        mission.TrafficContainer = TrafficContainer;
    }
}

/// <summary>A level's mission object, where its car starts, and its name (the zone's text and completion key).</summary>
internal readonly record struct BuiltMission(AbstractMission Mission, Transform Spawn, string Name);
