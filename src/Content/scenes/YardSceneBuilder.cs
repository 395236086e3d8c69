using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Content.Cars;
using CamberCity.Content.Props;
using CamberCity.Content.Yard;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>What the yard was built with, for tests and scripts that need its pieces.</summary>
public sealed class YardContext
{
    public required GameObject Walker { get; init; }
    public required GameObject Car { get; init; }
    public required GameManager Manager { get; init; }
    public required IReadOnlyList<DamageItem> Barriers { get; init; }
    public required GameObject Platform { get; init; }
}

/// <summary>
/// The arcade yard: a walled lot where the player starts on foot beside the arcade car, walks up to it and gets in
/// with F, and finds breakable barriers and crate stacks, a ferry platform, shuttling blocks, spinning signs and a
/// radio and a generator to listen to. "Garage" goes back.
/// </summary>
public static class YardSceneBuilder
{
    /// <summary>Where the ferry platform shuttles (its two stops), and how fast (per frame, as its mover counts).</summary>
    public static readonly Vector3 FerryFrom = new(16f, 0f, 206f);
    public static readonly Vector3 FerryTo = new(16f, 0f, 234f);
    public const float FerrySpeed = 1.2f;

    /// <summary>The hit speed (m/s) that breaks the yard's barriers and crates: a firm knock, not a brush.</summary>
    public const float BarrierBreakSpeed = 11f;
    public const float CrateBreakSpeed = 8f;

    public static void Build(Scene scene) => Build(scene, null);

    public static void Build(Scene scene, Action<YardContext>? extras)
    {
        GoldenHour.Yard.Light(scene);
        YardArt.Build(scene);

        var car = scene.CreateObject("ArcadeCar");
        car.Transform.Position = new Vector3(0f, 0.08f, 0f);
        var parts = ArcadeCarBuilder.Build(car);

        var walker = Walker(scene, new Vector3(4.6f, 0f, -4.2f), -42f);

        // The chase camera waits behind the car until someone gets in.
        var chase = scene.CreateObject("ChaseCamera", new Vector3(0f, 3f, -6f));
        chase.Transform.LookAt(new Vector3(0f, 1f, 0f));
        chase.AddComponent<Camera>().FarClip = 500f;
        var follow = chase.AddComponent<SmoothFollow>();

        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.car = car.Transform;
        manager.player = walker.Transform;
        manager.cameraScript = follow;
        parts.Entry.manager = manager;
        var keys = scene.CreateObject("InputSystem").AddComponent<InputSystem>();
        scene.CreateObject("CursorLock").AddComponent<CursorLock>();

        var barriers = Props(scene, out var platform);

        var loaderScreen = UiKit.LoadingScreen(scene);
        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        loader.Loader = loaderScreen;
        var canvas = UiKit.Canvas(scene, "YardCanvas");
        UiKit.Wallet(canvas, SoundBank.Purchase, SoundBank.Refusal);
        UiKit.Button(canvas, "Garage", UiKit.SafeMargin, UiKit.SafeMargin, 240, 72, () =>
        {
            loader.Tuning(false);
            loader.LoadSceneAsync(GameContent.GarageScene);
        }, Anchor.TopLeft);
        Hud(canvas, manager, parts, keys);
        PauseMenuBuilder.Build(scene, loader);

        extras?.Invoke(new YardContext
        {
            Walker = walker,
            Car = car,
            Manager = manager,
            Barriers = barriers,
            Platform = platform,
        });
    }

    /// <summary>The walker: an upright capsule tagged "Player" that looks through its "Camera" at eye height.</summary>
    private static GameObject Walker(Scene scene, Vector3 position, float heading)
    {
        var walker = scene.CreateObject("Walker");
        walker.Tag = GameManager.PlayerTag;
        walker.Transform.Position = position;
        walker.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        walker.AddComponent<CharacterMover>();
        var control = walker.AddComponent<CharacterControl>();
        control.speed = 4.5f;
        var eyes = walker.CreateChild("Camera");
        eyes.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        var cam = eyes.AddComponent<Camera>();
        cam.Depth = 1;
        cam.FieldOfView = 68f;
        cam.NearClip = 0.05f;
        cam.FarClip = 500f;
        return walker;
    }

    private static List<DamageItem> Props(Scene scene, out GameObject platform)
    {
        var props = scene.CreateObject("Props");
        var barriers = new List<DamageItem>();
        // The barrier line at the end of the run-up, and a few more breakables about the lot.
        for (int i = -1; i <= 1; i++)
            barriers.Add(PropKit.BreakableBarrier(scene, props, "Barrier" + (i + 1), new Vector3(i * 2.75f, 0f, 175f), 0f, BarrierBreakSpeed));
        PropKit.BreakableBarrier(scene, props, "Barrier3", new Vector3(-20f, 0f, 212f), 30f, BarrierBreakSpeed);
        PropKit.BreakableBarrier(scene, props, "Barrier4", new Vector3(-23f, 0f, 217f), 30f, BarrierBreakSpeed);
        PropKit.CrateStack(scene, props, "Crates0", new Vector3(-11f, 0f, 175f), 0f, CrateBreakSpeed);
        PropKit.CrateStack(scene, props, "Crates1", new Vector3(12f, 0f, 112f), 0f, CrateBreakSpeed);
        PropKit.CrateStack(scene, props, "Crates2", new Vector3(-15f, 0f, 58f), 20f, CrateBreakSpeed);
        PropKit.CrateStack(scene, props, "Crates3", new Vector3(-6f, 0f, 240f), -10f, CrateBreakSpeed);

        platform = PropKit.MovingPlatform(scene, props, "Ferry", FerryFrom, FerryTo, FerrySpeed).deck;
        PropKit.Shuttle(scene, props, "ShuttleA", new Vector3(-31f, 0f, 90f), new Vector3(-17f, 0f, 90f), 3f);
        PropKit.Shuttle(scene, props, "ShuttleB", new Vector3(-17f, 0f, 104f), new Vector3(-31f, 0f, 104f), 3f);

        PropKit.SpinningSign(scene, props, "SignStart", new Vector3(9f, 0f, 14f));
        PropKit.SpinningSign(scene, props, "SignBarrier", new Vector3(-9f, 0f, 186f), 4.5f);
        PropKit.SpinningSign(scene, props, "SignFerry", new Vector3(24f, 0f, 220f), 4f);

        // Things to hear: a radio on the bench by the sheds, the site generator at the far end.
        PropKit.SoundSpot(scene, props, "Radio", new Vector3(-34f, 0.9f, 18f), SoundBank.GarageMusic, SoundMix.YardRadio);
        PropKit.SoundSpot(scene, props, "Generator", new Vector3(35f, 0.8f, 250f), SoundBank.GeneratorHum, SoundMix.Generator);
        return barriers;
    }

    /// <summary>The hint at the bottom while on foot; speed, gear, revs and keys while driving.</summary>
    private static void Hud(GameObject canvas, GameManager manager, ArcadeCarBuilder.Parts car, InputSystem keys)
    {
        var hud = canvas.AddComponent<YardHud>();
        hud.manager = manager;
        hud.car = car.Controller;
        hud.engine = car.Audio;
        hud.keys = keys;

        var foot = UiKit.Panel(canvas, "FootHint", 0, -UiKit.SafeMargin, 980, 118, Anchor.Bottom);
        hud.footText = UiKit.Text(foot, YardHud.WalkHint, 0, 14, 940, 56, 32, Anchor.Top, bold: true, name: "Hint");
        UiKit.Text(foot, YardHud.MouseHint, 0, -12, 940, 40, 26, Anchor.Bottom, color: UiKit.DimText, name: "MouseHint");
        hud.footPanel = foot;

        var drive = UiKit.Rect(canvas, "DriveHud", 0, 0, 0, 0, Anchor.Center);
        drive.GetComponent<UIRect>()!.Stretch();
        var panel = UiKit.Panel(drive, "Speedometer", -UiKit.SafeMargin, -UiKit.SafeMargin, 440, 210, Anchor.BottomRight);
        hud.speedText = UiKit.Text(panel, "0", -120, 18, 260, 110, 96, Anchor.TopRight, TextAlign.Right, bold: true, name: "Speed");
        UiKit.Text(panel, "mph", -24, 58, 90, 40, 28, Anchor.TopRight, TextAlign.Left, color: UiKit.DimText, name: "Unit");
        hud.gearText = UiKit.Text(panel, "GEAR 1", 28, 30, 170, 40, 30, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent, name: "Gear");
        var reverse = UiKit.Rect(panel, "Reverse", 28, 80, 64, 44, Anchor.TopLeft);
        UiKit.Fill(reverse, Color.Accent, ImageStyle.Rounded).CornerRadius = 8;
        UiKit.Text(reverse, "R", 0, 0, 64, 44, 32, Anchor.Center, bold: true, color: Color.FromHex("#1A1206"));
        hud.reverseMarker = reverse;
        var barBack = UiKit.Rect(panel, "RevBar", 0, -52, 392, 18, Anchor.Bottom);
        UiKit.Fill(barBack, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 9;
        var barFill = UiKit.Rect(barBack, "Fill", 0, 0, 392, 18, Anchor.Left);
        var fill = UiKit.Fill(barFill, Color.Accent, ImageStyle.Rounded);
        fill.CornerRadius = 9;
        fill.FillAmount = 0f;
        hud.revsFill = fill;
        UiKit.Text(panel, "revs", 0, -12, 392, 36, 26, Anchor.Bottom, TextAlign.Right, color: UiKit.DimText);
        var help = UiKit.Panel(drive, "Keys", 0, -UiKit.SafeMargin, 900, 64, Anchor.Bottom);
        hud.driveKeysText = UiKit.Text(help, YardHud.DriveHint, 0, 0, 880, 56, 28, Anchor.Center, color: UiKit.TextColor);
        hud.drivePanel = drive;
        drive.SetActive(false);
    }
}
