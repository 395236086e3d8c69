using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Cars;

/// <summary>
/// The yard's arcade car: the rally hatch's body in a livery of its own, tagged "Car", on four wheel colliders that
/// its own <see cref="Car_Controller"/> drives, with <see cref="VehicleAudio"/> for its engine and gearbox, brake and
/// reverse lamps, road smoke from under the rear axle, a steering wheel that turns, a driver who shows while someone
/// drives, and the entry zone by the driver's door with the point the walker steps out at.
/// </summary>
public static class ArcadeCarBuilder
{
    public const string CarTag = "Car";
    /// <summary>The body the arcade car borrows.</summary>
    public const int DesignId = 7;
    /// <summary>Torque factors of the twenty gears the gearbox can pick: strong low down, easing off above.</summary>
    public static readonly IReadOnlyList<float> GearPowers =
        [0.62f, 0.6f, 0.58f, 0.56f, 0.55f, 0.54f, 0.53f, 0.52f, 0.51f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f];

    /// <summary>Arcade tyres: far more grip than a road car's, so the power goes down without a spin.</summary>
    public const float TyreGrip = 1.7f;

    private static readonly Lazy<Mesh> SteeringMesh = new(BuildSteeringWheel, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> DriverMesh = new(BuildDriver, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> PuffMesh = new(BuildPuff, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> ReverseLensMesh = new(BuildReverseLenses, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>What the yard wires to the car.</summary>
    public sealed record Parts(Car_Controller Controller, VehicleAudio Audio, CarTrigger Entry, Transform ExitPoint);

    /// <summary>Fills a fresh root with the arcade car.</summary>
    public static Parts Build(GameObject root)
    {
        var design = CarCatalog.Design(DesignId);
        var shape = CarCatalog.Shape(DesignId);
        var meshes = CarCatalog.Meshes(DesignId);
        root.Tag = CarTag;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = design.Mass;
        body.AngularDrag = 1.2f;
        var hull = root.AddComponent<BoxCollider>();
        float hullBottom = design.GroundClearance + 0.06f;
        float hullTop = MathF.Max(shape.CabinBaseY + 0.1f, shape.YMax - 0.12f);
        hull.Center = new Vector3(0, (hullBottom + hullTop) / 2f, (shape.ZMin + shape.ZMax) / 2f);
        hull.Size = new Vector3(design.Width - 0.06f, hullTop - hullBottom, shape.Length - 0.1f);

        var com = root.CreateChild("CentreOfMass");
        com.Transform.LocalPosition = new Vector3(0f, 0.3f, (design.FrontAxle + design.RearAxle) * 0.5f + 0.05f);

        // The engine note plays from the car's own source; the controller and its gearbox sit beside it.
        var engine = root.AddComponent<AudioSource>();
        engine.SpatialBlend = 0.8f;
        var controller = root.AddComponent<Car_Controller>();
        controller.com = com.Transform;
        controller.gearsPower.AddRange(GearPowers);
        controller.maxSteer = 43f;

        Paint(root, meshes, design);
        Lamps(root, shape, design, controller);
        Wheels(root, design, controller);
        Cockpit(root, shape, controller);
        Smoke(root, design, controller);

        var voice = root.AddComponent<VehicleAudio>();
        voice.audioSource = engine;
        voice.EngineSound = SoundBank.EngineLoop;
        voice.gearShiftClip = SoundBank.GearShift;
        voice.crashSound = SoundBank.Crash;
        // The engine clip is a four-cylinder at 1,700 rpm; the arcade car revs higher, so its whole band sits above it.
        voice.pitchMultiplier = 1.6f;
        voice.engineVolume = SoundMix.ArcadeEngine;
        voice.gearVolume = SoundMix.GearShift;
        voice.crashVolume = SoundMix.Crash;
        voice.extras.tyreSource = Source(root, "TyreAudio", 0.7f);
        voice.extras.tyreClip = SoundBank.TyreSqueal;
        voice.extras.squealFrom = 0.12f;
        voice.extras.squealFull = 0.45f;
        voice.extras.squealVolume = SoundMix.ArcadeSqueal;
        voice.extras.rumbleSource = Source(root, "RumbleAudio", 0.8f);
        voice.extras.rumbleClip = SoundBank.IdleRumble;
        voice.extras.rumbleVolume = SoundMix.IdleRumble;
        voice.extras.blowOffClip = SoundBank.BlowOff;
        voice.extras.blowOffVolume = SoundMix.BlowOff;

        // The door zone on the driver's side (the car's left, +x) and the spot the walker steps out at, inside it.
        var zone = root.CreateChild("EntryZone");
        zone.Transform.LocalPosition = new Vector3(design.HalfWidth + 0.75f, 0.9f, -0.1f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(1.5f, 1.8f, 2.6f);
        zoneBox.IsTrigger = true;
        var exit = root.CreateChild("ExitPoint");
        exit.Transform.LocalPosition = new Vector3(design.HalfWidth + 0.8f, 0.05f, -0.1f);
        exit.Transform.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f); // facing away from the door
        var entry = zone.AddComponent<CarTrigger>();
        entry.exitPoint = exit.Transform;

        return new Parts(controller, voice, entry, exit.Transform);
    }

    private static AudioSource Source(GameObject root, string name, float blend)
    {
        var s = root.CreateChild(name).AddComponent<AudioSource>();
        s.SpatialBlend = blend;
        return s;
    }

    /// <summary>White with the blue stripes of its skin, glass, chrome, trim and the cockpit.</summary>
    private static void Paint(GameObject root, CarMeshes meshes, CarDesign design)
    {
        Renderer(root, "Body", meshes.Body, new Material("Arcade Livery", Color.White) { Texture = CarTextures.StripeSkin(design.Id), Glossiness = 0.88f, ClearCoat = true });
        CarCatalog.Trimmings(root, meshes);
        CarCatalog.Glazing(root, meshes, 0.5f);
    }

    /// <summary>Two red brake lamps in the tail lights and two white reverse lamps in the bumper; each lens glows with its lamp.</summary>
    private static void Lamps(GameObject root, CarShape shape, CarDesign design, Car_Controller controller)
    {
        var tail = new Material("TailLights", new Color(0.7f, 0.04f, 0.04f)) { Emission = new Color(0.35f, 0.02f, 0.02f), Glossiness = 0.8f };
        var tailRenderer = Renderer(root, "TailLights", CarCatalog.Meshes(design.Id).TailLights, tail);
        var reverse = new Material("ReverseLights", new Color(0.85f, 0.85f, 0.85f)) { Glossiness = 0.9f };
        var reverseRenderer = Renderer(root, "ReverseLenses", ReverseLensMesh.Value, reverse);
        reverseRenderer.Transform.LocalPosition = new Vector3(0f, design.TailY - 0.36f, shape.ZMin + 0.02f);

        float back = shape.ZMin - 0.15f;
        for (int side = -1; side <= 1; side += 2)
        {
            string hand = side > 0 ? "L" : "R";
            controller.brakeLights.Add(Lamp(root, "BrakeLamp" + hand, new Vector3(side * (design.HalfWidth - 0.3f), design.TailY, back), new Color(1f, 0.12f, 0.08f), 4.5f));
            controller.reverseLights.Add(Lamp(root, "ReverseLamp" + hand, new Vector3(side * 0.45f, design.TailY - 0.36f, back), new Color(1f, 0.97f, 0.9f), 6f));
        }
        var tailGlow = tailRenderer.GameObject.AddComponent<LampGlow>();
        tailGlow.lamp = controller.brakeLights[0];
        tailGlow.lens = tail;
        tailGlow.offGlow = new Color(0.35f, 0.02f, 0.02f);
        tailGlow.onGlow = new Color(1f, 0.1f, 0.06f);
        var reverseGlow = reverseRenderer.GameObject.AddComponent<LampGlow>();
        reverseGlow.lamp = controller.reverseLights[0];
        reverseGlow.lens = reverse;
        reverseGlow.offGlow = Color.Black;
        reverseGlow.onGlow = new Color(1f, 0.98f, 0.92f);
    }

    /// <summary>A point light behind the car, off until the controller turns it up.</summary>
    private static Light Lamp(GameObject root, string name, Vector3 local, Color color, float range)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = local;
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = 0f;
        return light;
    }

    private static void Wheels(GameObject root, CarDesign s, Car_Controller controller)
    {
        var colliders = root.CreateChild("WheelColliders");
        var visuals = root.CreateChild("Wheels");
        float rim = s.WheelRadius * s.RimRatio;
        const int rimStyle = 3;
        for (int i = 0; i < 4; i++)
        {
            var (wc, face) = CarCatalog.Wheel(colliders, visuals, s, i);
            wc.Grip = TyreGrip;
            controller.Wheel_Colliders.Add(wc);
            controller.Wheel_Transforms.Add(face.Parent!);
            var ring = Renderer(face.GameObject, "Rim", WheelBuilder.RimMesh(rimStyle), WheelBuilder.RimMaterial(rimStyle));
            ring.Transform.LocalPosition = new Vector3(s.TyreWidth * 0.4f, 0, 0);
            ring.Transform.LocalScale = new Vector3(rim);
        }
    }

    /// <summary>The turning steering wheel over the dashboard's, and the driver in the left seat.</summary>
    private static void Cockpit(GameObject root, CarShape shape, Car_Controller controller)
    {
        var s = shape.Design;
        float belt = shape.CabinBaseY;
        float zDash = s.CabinFront - 0.32f;
        var wheel = root.CreateChild("SteeringWheel");
        wheel.Transform.LocalPosition = new Vector3(0.36f, belt + 0.14f, zDash - 0.40f);
        Renderer(wheel, "Rim", SteeringMesh.Value, new Material("SteeringWheel", Color.White) { Glossiness = 0.4f });
        controller.steeringWheel = wheel.Transform;

        float zSeat = s.CabinFront - 1.05f;
        var driver = root.CreateChild("Driver");
        // Seated: the hips at the cushion, the helmet clear of the roof.
        driver.Transform.LocalPosition = new Vector3(0.36f, belt - 0.3f, zSeat + 0.05f);
        Renderer(driver, "Figure", DriverMesh.Value, new Material("Driver", Color.White) { Glossiness = 0.2f });
        driver.SetActive(false);
        controller.driverModel = driver;
    }

    private static void Smoke(GameObject root, CarDesign s, Car_Controller controller)
    {
        var smoke = root.CreateChild("RoadSmoke");
        smoke.Transform.LocalPosition = new Vector3(0f, 0.15f, s.RearAxle - 0.1f);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.ParticleMesh = PuffMesh.Value;
        emitter.ParticleMaterial = new Material("RoadSmoke", new Color(0.9f, 0.89f, 0.87f, 0.3f)) { Transparent = true, Unlit = true };
        emitter.Rate = 40f;
        emitter.Lifetime = 0.9f;
        emitter.StartSize = 0.3f;
        emitter.EndSize = 1.3f;
        // From under both rear tyres, drifting out to the sides, so the chase camera looks between the two trails.
        emitter.Sources.Add(new Vector3(s.WheelX, 0f, 0f));
        emitter.Sources.Add(new Vector3(-s.WheelX, 0f, 0f));
        emitter.StartVelocity = new Vector3(1.3f, 0.7f, -0.6f);
        emitter.Spread = 0.6f;
        emitter.StartAlpha = 0.14f;
        emitter.MaxParticles = 36;
        controller.roadParticle = emitter;
    }

    private static MeshRenderer Renderer(GameObject parent, string name, Mesh mesh, Material material)
    {
        var r = parent.CreateChild(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // --- meshes ---

    private static Mesh BuildSteeringWheel()
    {
        var mb = new MeshBuilder();
        // Drawn in the plane across the car, then leant back to lie over the dashboard's own wheel.
        mb.Matrix = Matrix4x4.CreateRotationX(-33f * MathUtil.Deg2Rad);
        var grip = Color.FromHex("#1C1D21");
        const int n = 18;
        const float r = 0.185f;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var p0 = new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0f);
            var mid = (p0 + p1) / 2f;
            var along = (p1 - p0) / 2f * 1.08f;
            var outward = Vector3.Normalize(mid) * 0.018f;
            MeshKit.Box(mb, mid, along, outward, new Vector3(0, 0, 0.02f), grip);
        }
        // Three spokes and the accent band at twelve o'clock, so a turn shows.
        foreach (float deg in new[] { 180f, 0f, 270f })
        {
            float a = deg * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            MeshKit.Box(mb, dir * r * 0.5f, dir * r * 0.5f, Vector3.Cross(Vector3.UnitZ, dir) * 0.016f, new Vector3(0, 0, 0.012f), Color.FromHex("#3A3C42"));
        }
        MeshKit.Box(mb, new Vector3(0, r, 0), new Vector3(0.022f, 0, 0), new Vector3(0, 0.022f, 0), new Vector3(0, 0, 0.024f), Color.Accent);
        mb.AddCylinderX(Vector3.Zero, 0.05f, 0.04f, 10, Color.FromHex("#2A2B30"), Color.FromHex("#2A2B30"));
        return mb.Build("steering-wheel");
    }

    private static Mesh BuildDriver()
    {
        // Around the hips: torso up to the shoulders, the helmeted head above, arms out to the wheel.
        var mb = new MeshBuilder();
        var suit = Color.FromHex("#E8502E");
        var skin = Color.FromHex("#D9A982");
        var helmet = Color.FromHex("#F2F2F2");
        MeshKit.Box(mb, new Vector3(0, 0.24f, 0f), new Vector3(0.34f, 0.46f, 0.2f), suit);
        mb.AddSphere(new Vector3(0, 0.6f, 0.02f), 0.115f, 6, 10, helmet);
        MeshKit.Box(mb, new Vector3(0, 0.59f, 0.11f), new Vector3(0.15f, 0.06f, 0.02f), Color.FromHex("#20242C"));
        foreach (float x in new[] { 0.15f, -0.15f })
        {
            MeshKit.Box(mb, new Vector3(x, 0.36f, 0.2f), new Vector3(0.04f, 0, 0), new Vector3(0, -0.035f, 0.02f), new Vector3(0, 0.05f, 0.19f), suit);
            mb.AddSphere(new Vector3(x * 0.9f, 0.41f, 0.4f), 0.04f, 4, 6, skin);
        }
        return mb.Build("arcade-driver");
    }

    private static Mesh BuildPuff()
    {
        var mb = new MeshBuilder();
        mb.AddSphere(Vector3.Zero, 0.5f, 6, 12, Color.White, new Vector3(1f, 0.7f, 1f));
        return mb.Build("smoke-puff");
    }

    private static Mesh BuildReverseLenses()
    {
        var mb = new MeshBuilder();
        foreach (float x in new[] { 0.45f, -0.45f })
            MeshKit.Box(mb, new Vector3(x, 0, 0), new Vector3(0.16f, 0.06f, 0.03f), Color.White);
        return mb.Build("reverse-lenses");
    }
}
