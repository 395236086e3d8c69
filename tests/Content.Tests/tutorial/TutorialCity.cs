/*
 * Opens the tutorial scene and plays it for the tests by teleporting the car. The constructor
 * calls Enter, which waits until the tutorial has begun and keeps it in Tutorial; ActivePart,
 * ZoneOf and the methods that play a part depend on that reference. StartPart takes the car from
 * the intro into a running mission, and the three Win methods each build on it. Tests then read
 * the outcome through properties such as Index and Money.
 */
using System.Numerics;
using CamberCity.Content.Tutorial;
using CamberCity.Game.Driving;
using CamberCity.Game.Missions;
using CamberCity.Game.Tutorial;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Tutorial;

/// <summary>The real tutorial scene, headless, opened on a save the test seeds (a fresh one when not).</summary>
internal sealed class TutorialCity : HeadlessGame
{
    public TutorialCity(Action<KeyValueStore>? seed = null, KeyValueStore? store = null)
        : base(store: store, install: GameContent.Install, seed: seed)
    {
        Enter();
    }

    /// <summary>Opens the tutorial scene and steps until it has begun (the chase camera's reload included).</summary>
    public void Enter()
    {
        Open(GameContent.TutorialScene, 3);
        RunUntil(() => Engine.FindObjectOfType<TutorialFirstPart>() is { HasBegun: true });
        Frames(2);
        // A second call of Enter, as a test makes for a later visit, replaces the reference, so
        // Tutorial follows the scene just opened.
        Tutorial = Engine.FindObjectOfType<TutorialFirstPart>()!;
    }

    /// <summary>The scene's tutorial, kept from when it began (a test may switch it off).</summary>
    public TutorialFirstPart Tutorial { get; private set; } = null!;

    public int Money => Engine.FindObjectOfType<CamberCity.Game.Core.T_Money>()!.totalMoney;

    /// <summary>
    /// Null tells a save without the key from one that holds 0.
    /// </summary>
    public int? Index => Store.HasKey("TutorialPassIndex") ? Store.GetInt("TutorialPassIndex") : null;

    public GameObject Car => Engine.FindObjectOfType<VehicleSpawnCity>()?.SpawnedCar ?? throw new InvalidOperationException("no car spawned");

    public VehicleController Controller => Car.GetComponent<VehicleController>()!;

    public bool Shows(string panel) => Find(panel).ActiveInHierarchy;

    /// <summary>The part whose zone object is up, or -1.</summary>
    public int ActivePart()
    {
        var t = Tutorial;
        // The loop runs on after a hit, so two zones up together fail the test instead of the
        // first one being returned.
        int found = -1;
        for (int i = 0; i < t._missionZone.Count; i++)
            if (t._missionZone[i].ActiveSelf) found = found == -1 ? i : throw new InvalidOperationException("two parts at once");
        return found;
    }

    public MissionZone ZoneOf(int part) => Tutorial._missionZone[part].Find(Names[part])!.GetComponent<MissionZone>()!;

    /// <summary>
    /// In the order of _missionZone: ZoneOf uses the same part number for both, so 1 must mean
    /// parking in each.
    /// </summary>
    public static readonly string[] Names = [TutorialSceneBuilder.ParkourName, TutorialSceneBuilder.ParkingName, TutorialSceneBuilder.StreetXName];

    public GameObject Level(string name) => Find("Missions/Levels/" + name);

    public void Place(Vector3 at, float heading, int frames = 3)
    {
        Car.GetComponent<Rigidbody>()!.Teleport(at, MathUtil.FromEuler(0, heading, 0));
        Frames(frames);
    }

    public void Place(Transform at, int frames = 3) => Place(at.Position + new Vector3(0, 0.6f, 0), MathUtil.ToEuler(at.Rotation).Y, frames);

    public void Click(string label, int frames = 2)
    {
        Assert.True(ClickButton(label), $"no button '{label}' to click");
        Frames(frames);
    }

    /// <summary>Dismisses the intro, drives into the part's zone and presses Start.</summary>
    public void StartPart(int part)
    {
        // After a restart there is no intro, so Go is clicked only if present. The welcome is not
        // handled here: a first run needs it dismissed beforehand.
        if (Engine.Ui.FindButton("Go") is not null) Click("Go");
        Place(ZoneOf(part).Transform);
        Click("Start", 3);
        Seconds(0.5f);
    }

    public void WinParkour()
    {
        StartPart(0);
        var gates = Level("Parkour Level 0").Find("Course/Gates")!;
        foreach (var gate in gates.Children)
        {
            Place(gate.Transform);
            Seconds(0.2f);
        }
    }

    public void WinParking()
    {
        StartPart(1);
        Place(Level("Parking Level 0").Find("ParkingSpot")!.Transform);
        Seconds(3.6f);
    }

    public void WinStreetX()
    {
        StartPart(2);
        var boxes = Level("StreetX Level 0").Find("Boxes")!;
        int yellow = 0;
        foreach (var box in boxes.Children)
        {
            // Boxes without a YellowBox and boxes already inactive are passed over and don't count
            // towards the eight.
            if (box.GetComponent<YellowBox>() is null || !box.ActiveSelf) continue;
            Place(box.Transform);
            Seconds(0.15f);
            if (++yellow == 8) break;
        }
        Frames(3);
    }
}
