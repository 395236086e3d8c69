using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Missions;

/// <summary>
/// The smallest city a mission needs, headless: a wallet, traffic and money roots, a zone container, the
/// start panel, the in-game menu, the win/lose panels, and a car body (a box with a controller, bumper
/// markers and no wheels, floating where it is put) that tests move through trigger volumes. Each test adds
/// its own missions and zones before the scene wakes.
/// </summary>
internal sealed class MissionWorld : IDisposable
{
    public const string SceneName = "mission-test";
    public const int StartBalance = 5000;

    public MissionWorld(Action<MissionWorld>? configure = null, Action<Platform.Storage.KeyValueStore>? seed = null, bool traffic = false)
    {
        // The shared host starts the mission events from nothing, whatever an earlier test on this thread left.
        Fixture = new GameFixture();
        Fixture.Store.SetInt(SaveKeys.Money, StartBalance);
        if (traffic) Fixture.Store.SetFlag(SaveKeys.IsTrafficMod, true);
        seed?.Invoke(Fixture.Store);
        Engine.Scenes.Register(SceneName, scene =>
        {
            Scene = scene;
            BuildCommon(scene);
            configure?.Invoke(this);
        });
        Engine.Scenes.LoadScene(SceneName);
        Frames(2);
    }

    public GameFixture Fixture { get; }
    public Engine Engine => Fixture.Engine;
    public Scene Scene { get; private set; } = null!;

    public T_Money Money { get; private set; } = null!;
    public GameObject Traffic { get; private set; } = null!;
    public GameObject MoneyZones { get; private set; } = null!;
    public MissionContainer Container { get; private set; } = null!;
    public GameObject Zones { get; private set; } = null!;
    public GameObject MissionsRoot { get; private set; } = null!;

    public GameObject StartPanel { get; private set; } = null!;
    public Label StartName { get; private set; } = null!;
    public Label StartReward { get; private set; } = null!;
    public Button StartButton { get; private set; } = null!;

    public GameObject InGameMenu { get; private set; } = null!;
    public Button RestartButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    public MissionRewardCallback Reward { get; private set; } = null!;
    public GameObject WinPanel { get; private set; } = null!;
    public GameObject LosePanel { get; private set; } = null!;
    public Button CloseWinButton { get; private set; } = null!;
    public Button CloseLoseButton { get; private set; } = null!;
    public Label RewardText { get; private set; } = null!;

    public GameObject Car { get; private set; } = null!;
    public Rigidbody CarBody { get; private set; } = null!;

    /// <summary>Tears the scene down as leaving the city would, so no handler of this test outlives it.</summary>
    public void Dispose() => Fixture.Dispose();

    public void Frames(int n) => Fixture.Frames(n);
    public void Seconds(float s) => Fixture.Seconds(s);

    public int Balance => Money.totalMoney;

    private void BuildCommon(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var wallet = Ui(canvas, "Wallet");
        Money = wallet.AddComponent<T_Money>();

        Traffic = scene.CreateObject("TrafficContainer");
        MoneyZones = scene.CreateObject("MoneyZones");
        MissionsRoot = scene.CreateObject("Missions");
        MissionsRoot.AddComponent<SceneClear>();
        MissionsRoot.AddComponent<CarCheckpointController>();
        // The container lists the zones; they live beside it, as in the city, so that hiding them is their own
        // deactivation and not only their parent's.
        Container = MissionsRoot.CreateChild("ZoneContainer").AddComponent<MissionContainer>();
        Zones = MissionsRoot.CreateChild("Zones");
        Container._moneyContainer = MoneyZones;

        var start = Ui(canvas, "MissionStart");
        StartPanel = Ui(start, "StartPanel");
        StartName = Ui(StartPanel, "Name").AddComponent<Label>();
        StartReward = Ui(StartPanel, "Reward").AddComponent<Label>();
        StartButton = MakeButton(StartPanel, "Start");
        var startListener = start.AddComponent<MissionZoneUIListener>();
        startListener._startMissionPanel = StartPanel;
        startListener._missionName = StartName;
        startListener._missionReward = StartReward;
        startListener._startButton = StartButton;
        StartPanel.SetActive(false);

        InGameMenu = Ui(canvas, "InGameMenu");
        RestartButton = MakeButton(InGameMenu, "Restart");
        CloseButton = MakeButton(InGameMenu, "Close");
        var menu = InGameMenu.AddComponent<MissionUIListener>();
        menu._restartButton = RestartButton;
        menu._closeButton = CloseButton;
        RestartButton.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(false);
        InGameMenu.SetActive(false);

        var results = Ui(canvas, "Results");
        WinPanel = Ui(results, "WinPanel");
        CloseWinButton = MakeButton(WinPanel, "Continue");
        RewardText = Ui(WinPanel, "RewardText").AddComponent<Label>();
        LosePanel = Ui(results, "LosePanel");
        CloseLoseButton = MakeButton(LosePanel, "Back to city");
        WinPanel.SetActive(false);
        LosePanel.SetActive(false);
        Reward = results.AddComponent<MissionRewardCallback>();
        // The scene's own amount differs from every mission's reward, so a test sees which one is paid.
        Reward._rewardAmount = 7;
        Reward._winPanel = WinPanel;
        Reward._losePanel = LosePanel;
        Reward._InGameMenu = InGameMenu;
        Reward._closeWinButton = CloseWinButton;
        Reward._closeLoseButton = CloseLoseButton;
        Reward._rewardText = RewardText;
        Reward._money = Money;

        Car = BuildCar(scene, "Car", new Vector3(0, 0.5f, -60f));
        CarBody = Car.GetComponent<Rigidbody>()!;
    }

    /// <summary>
    /// A car body as the car templates make it: a hull box on the root (tag "Player", the controller on the same
    /// object) and two small trigger boxes at the bumpers tagged "Front" and "Back". No gravity, so it stays
    /// exactly where a test puts it.
    /// </summary>
    public static GameObject BuildCar(Scene scene, string name, Vector3 at, bool extraPlayerCollider = false)
    {
        var car = scene.CreateObject(name, at);
        car.Tag = "Player";
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1200f;
        // As the real cars: drawn smoothly between physics steps.
        body.Interpolate = true;
        var hull = car.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 0.6f, 0);
        hull.Size = new Vector3(1.8f, 0.8f, 4.2f);
        var controller = car.AddComponent<VehicleController>();
        controller.ReadsInput = false;
        if (extraPlayerCollider)
        {
            var cabin = car.CreateChild("Cabin");
            cabin.Tag = "Player";
            var c = cabin.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, 1.2f, -0.2f);
            c.Size = new Vector3(1.5f, 0.5f, 2.0f);
        }
        foreach (var (tag, z) in new[] { ("Front", 1.8f), ("Back", -1.8f) })
        {
            var marker = car.CreateChild(tag + "Marker");
            marker.Tag = tag;
            marker.Transform.LocalPosition = new Vector3(0, 0.6f, z);
            var box = marker.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 0.3f, 0.2f);
            box.IsTrigger = true;
        }
        return car;
    }

    /// <summary>Drives another car from now on (it must already be in the scene).</summary>
    public void UseCar(GameObject car)
    {
        Car = car;
        CarBody = car.GetComponent<Rigidbody>()!;
    }

    /// <summary>Puts the car somewhere (facing +z unless told) and runs a few frames so the physics sees it.</summary>
    public void Place(Vector3 at, float heading = 0f, int frames = 3) => Place(Car, at, heading, frames);

    public void Place(GameObject car, Vector3 at, float heading = 0f, int frames = 3)
    {
        CarPlacement.Place(car.GetComponent<Rigidbody>()!, at, MathUtil.FromEuler(0, heading, 0));
        Frames(frames);
    }

    /// <summary>Moves the car in small steps from where it is to a point, a physics step at a time, as driving would.</summary>
    public void DriveTo(Vector3 to, float metresPerStep = 0.5f)
    {
        var from = Car.Transform.Position;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / metresPerStep));
        var heading = MathUtil.Wrap360(MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg);
        for (int i = 1; i <= steps; i++)
        {
            CarPlacement.Place(CarBody, Vector3.Lerp(from, to, i / (float)steps), MathUtil.FromEuler(0, heading, 0));
            // One frame of 0.02 s is exactly one physics step.
            Engine.Step(0.02f);
        }
    }

    /// <summary>A zone at a place, starting the mission; its spawn point is a child of the mission so it moves with it.</summary>
    public MissionZone AddZone(AbstractMission mission, string name, Vector3 at, Vector3 spawnAt, float spawnHeading = 0f)
    {
        var zone = Zones.CreateChild(name);
        zone.Transform.Position = at;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, 6f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        var spawn = mission.GameObject.CreateChild(name + " spawn");
        spawn.Transform.SetPositionAndRotation(spawnAt, MathUtil.FromEuler(0, spawnHeading, 0));
        var z = zone.AddComponent<MissionZone>();
        z._mission = mission;
        z._spawnPoint = spawn.Transform;
        z._missionName = name;
        Container._missions.Add(z);
        return z;
    }

    /// <summary>Wires a mission to the shared pieces, inactive, as the city builder does.</summary>
    public T AddMission<T>(string name, int reward) where T : AbstractMission, new()
    {
        var o = MissionsRoot.CreateChild(name);
        o.SetActive(false);
        var m = o.AddComponent<T>();
        m.reward = reward;
        m._container = Container;
        m.InGameMenu = InGameMenu;
        m._reward = Reward;
        m.TrafficContainer = Traffic;
        return m;
    }

    /// <summary>Drives into the zone and presses Start, as a player would.</summary>
    public void StartFromZone(MissionZone zone)
    {
        Place(zone.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(StartPanel.ActiveSelf, $"the start panel did not open in '{zone._missionName}'");
        Assert.True(StartButton.Click());
        Frames(3);
    }

    public bool LogContains(string text) => Fixture.Log.Contains(text);

    /// <summary>How often exactly this info line was written.</summary>
    public int LogCount(string line)
    {
        int n = 0;
        foreach (var l in Fixture.Log.Recent)
            if (l == "[info] " + line) n++;
        return n;
    }

    private static GameObject Ui(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>();
        return o;
    }

    private static Button MakeButton(GameObject parent, string label)
    {
        var o = Ui(parent, label);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        Ui(o, "Label").AddComponent<Label>().Text = label;
        return b;
    }
}
