using CamberCity.Content.Art;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using System.Numerics;
using CamberCity.Content.Tuning;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Cars;

/// <summary>
/// The car templates, registered by id as "⟨id⟩_Car". Each instance is a root tagged "Player" with a rigid body,
/// the body's box collider, a vehicle controller on four wheel colliders, its parameters for the garage,
/// and the parts tuning works on (see <see cref="CarTuningSlots"/>). Meshes are built once per model and shared;
/// materials are the instance's own, so tuning one car never repaints another.
/// </summary>
public static class CarCatalog
{
    public const int CarCount = 11;
    public const string FrontMarkerTag = "Front";
    public const string BackMarkerTag = "Back";
    public const string PlayerTag = "Player";

    /// <summary>Wheel names in the order the tuning slots list them.</summary>
    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    private static readonly Lazy<CarShape>[] Shapes = PerCar(id => CarShape.Create(CarDesigns.All[id]));
    private static readonly Lazy<CarMeshes>[] Bodies = PerCar(id => CarBodyBuilder.Build(Shape(id)));
    private static readonly Lazy<WheelMeshes>[] WheelParts = PerCar(id => WheelMeshes.For(CarDesigns.All[id]));
    private static readonly Lazy<(Mesh Hull, Mesh Wheels)>[] ShadowShapes =
        PerCar(id => (CarShadowHull.Hull(Shape(id), "shadow-hull" + id), CarShadowHull.Wheels(CarDesigns.All[id], "shadow-wheels" + id)));
    private static readonly Lazy<Mesh> FlatQuad = new(() => UnitQuad(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static string TemplateName(int id) => CarTemplates.Name(id);

    public static CarDesign Design(int id) => CarDesigns.All[id];
    public static CarShape Shape(int id) => Shapes[id].Value;
    public static CarMeshes Meshes(int id) => Bodies[id].Value;

    /// <summary>The list-button picture of a car.</summary>
    public static Texture Icon(int id) => CarIcons.Get(id);

    /// <summary>Every car's icon, indexed by car id, as the garage lists want them.</summary>
    public static List<Texture?> Icons()
    {
        var list = new List<Texture?>(CarCount);
        for (int i = 0; i < CarCount; i++) list.Add(Icon(i));
        return list;
    }

    /// <summary>
    /// Makes car <paramref name="id"/>'s meshes and textures (once per process) and puts them on the scene's preload
    /// lists, so a scene that shows the car from its template as it wakes finds them made and uploaded.
    /// </summary>
    public static void Preload(Scene scene, int id)
    {
        if ((uint)id >= (uint)CarCount) return;
        var m = Meshes(id);
        scene.PreloadMeshes.AddRange([m.Body, m.Trim, m.Chrome, m.Glass, m.Interior, m.HeadLights, m.TailLights]);
        var wheels = WheelParts[id].Value;
        scene.PreloadMeshes.Add(wheels.Tyre);
        scene.PreloadMeshes.Add(wheels.Brake);
        scene.PreloadMeshes.Add(FlatQuad.Value);
        var (hull, shadowWheels) = ShadowShapes[id].Value;
        scene.PreloadMeshes.Add(hull);
        scene.PreloadMeshes.Add(shadowWheels);
        for (int k = 0; k < WheelBuilder.RimCount; k++) scene.PreloadMeshes.Add(WheelBuilder.RimMesh(k));
        scene.PreloadTextures.AddRange([CarTextures.Shadow, CarTextures.Glow, CarTextures.GlassTint]);
        scene.PreloadTextures.AddRange(CarTextures.SkinsOf(id));
    }

    public static void Register(Engine engine)
    {
        for (int id = 0; id < CarCount; id++)
        {
            int carId = id;
            engine.Templates.Register(TemplateName(id), root => Build(root, carId));
        }
    }

    private sealed record WheelMeshes(Mesh Tyre, Mesh Brake)
    {
        public static WheelMeshes For(CarDesign s)
        {
            float rim = s.WheelRadius * s.RimRatio;
            return new WheelMeshes(WheelBuilder.Tyre(s.WheelRadius, s.TyreWidth, rim, "tyre" + s.Id), WheelBuilder.Brake(rim, s.TyreWidth, "brake" + s.Id));
        }
    }

    /// <summary>Fills a fresh root with car <paramref name="id"/>.</summary>
    public static void Build(GameObject root, int id)
    {
        var design = Design(id);
        var shape = Shape(id);
        var meshes = Meshes(id);
        root.Tag = PlayerTag;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = design.Mass;
        body.Interpolate = true;
        // A hard knock against a wall throws the car back a little instead of stopping it dead.
        body.Restitution = 0.15f;
        var hull = root.AddComponent<BoxCollider>();
        float hullBottom = design.GroundClearance + 0.06f;
        float hullTop = MathF.Max(shape.CabinBaseY + 0.1f, shape.YMax - 0.12f);
        hull.Center = new Vector3(0, (hullBottom + hullTop) / 2f, (shape.ZMin + shape.ZMax) / 2f);
        hull.Size = new Vector3(design.Width - 0.06f, hullTop - hullBottom, shape.Length - 0.1f);

        var controller = root.AddComponent<VehicleController>();
        Tune(controller, design);

        var parameters = root.AddComponent<CarParametrs>();
        parameters.car = controller;
        parameters.body = body;
        parameters.CarName = design.Name;

        var slots = root.AddComponent<CarTuningSlots>();
        slots.CarId = id;
        slots.Controller = controller;
        Skins(design, slots);

        slots.BodyRenderer = Renderer(root, "Body", meshes.Body, slots.Skins[0].Material.Clone());
        Trimmings(root, meshes);
        Renderer(root, "TailLights", meshes.TailLights, new Material("TailLights", new Color(0.75f, 0.04f, 0.04f))
        {
            Emission = new Color(0.85f, 0.05f, 0.04f),
            Glossiness = 0.8f,
        });
        slots.GlassRenderer = Glazing(root, meshes, 0.55f);

        Ground(root, shape, slots);
        Wheels(root, design, slots);
        ShadowCasters(root, id);
        Lift(root, slots);
        Markers(root, shape);
        Voice(root);
        // Last, with every part in place: the switches put the car's bought look on as it wakes.
        TuningSwitches.Attach(root, id, slots);
    }

    /// <summary>Engine, tyres, idle rumble and knocks (crashes, gear clunks, blow-offs), each on its own source so they play over each other.</summary>
    private static void Voice(GameObject root)
    {
        var voice = root.AddComponent<CarAudio>();
        voice.engineSource = root.CreateChild("EngineAudio").AddComponent<AudioSource>();
        voice.tyreSource = root.CreateChild("TyreAudio").AddComponent<AudioSource>();
        voice.hitSource = root.CreateChild("HitAudio").AddComponent<AudioSource>();
        voice.hitSource.SpatialBlend = 0.7f;
        voice.engineClip = SoundBank.EngineLoop;
        voice.tyreClip = SoundBank.TyreSqueal;
        voice.crashClip = SoundBank.Crash;
        voice.shiftClip = SoundBank.GearShift;
        voice.extras.rumbleSource = root.CreateChild("RumbleAudio").AddComponent<AudioSource>();
        voice.extras.rumbleClip = SoundBank.IdleRumble;
        voice.extras.rumbleVolume = SoundMix.IdleRumble;
        voice.extras.blowOffClip = SoundBank.BlowOff;
        voice.extras.blowOffVolume = SoundMix.BlowOff;
    }

    /// <summary>How the car drives: every figure that makes the garage's bars and the city's handling differ.</summary>
    private static void Tune(VehicleController c, CarDesign s)
    {
        c.Mass = s.Mass;
        c.MaxSpeedKmh = s.MaxSpeedKmh;
        c.PeakTorque = s.EngineTorque;
        c.MaxRpm = s.MaxEngineRpm;
        c.PeakTorqueRpm = s.MaxEngineRpm * 0.62f;
        c.UpshiftRpm = s.MaxEngineRpm * 0.9f;
        c.DownshiftRpm = s.MaxEngineRpm * 0.45f;
        c.BrakeTorque = s.BrakeTorque;
        c.MaxSteerAngle = s.MaxSteerAngle;
        c.GripFactor = s.GripFactor;
        c.FrontAntiRoll = s.FrontAntiRoll;
        c.RearAntiRoll = s.FrontAntiRoll * 0.6f;
        c.CounterSteerFactor = s.CounterSteerFactor;
        c.Downforce = s.Downforce;
        c.CenterOfMassOffset = new Vector3(0f, -0.18f, (s.FrontAxle + s.RearAxle) * 0.1f);
        c.Drive = s.Drive;
    }

    /// <summary>What every body wears whatever its paint: trim, chrome, the cockpit and the lit headlights.</summary>
    internal static void Trimmings(GameObject root, CarMeshes meshes)
    {
        Renderer(root, "Trim", meshes.Trim, new Material("Trim", Color.White) { Glossiness = 0.35f });
        Renderer(root, "Chrome", meshes.Chrome, new Material("Chrome", Color.White) { Glossiness = 0.97f, ClearCoat = true });
        Renderer(root, "Interior", meshes.Interior, new Material("Interior", Color.White) { Glossiness = 0.12f });
        Renderer(root, "HeadLights", meshes.HeadLights, new Material("HeadLights", new Color(1f, 0.98f, 0.92f))
        {
            Emission = new Color(1f, 0.94f, 0.8f),
            Glossiness = 0.9f,
        });
    }

    /// <summary>The windows, see-through to the given opacity and casting no shadow.</summary>
    internal static MeshRenderer Glazing(GameObject root, CarMeshes meshes, float opacity)
    {
        var glass = Renderer(root, "Glass", meshes.Glass, new Material("Glass", new Color(0.1f, 0.13f, 0.17f, opacity))
        {
            Texture = CarTextures.GlassTint,
            Transparent = true,
            Glossiness = 0.95f,
            ClearCoat = true,
        });
        glass.CastShadows = false;
        return glass;
    }

    private static MeshRenderer Renderer(GameObject root, string name, Mesh mesh, Material material)
    {
        var o = root.CreateChild(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>The skins: three that take the player's colour (plain, two-tone, a sweep), then four patterns that keep their own.</summary>
    private static void Skins(CarDesign s, CarTuningSlots slots)
    {
        slots.Skins.Add(new CarSkin("Gloss", new Material("Paint Gloss", s.Paint) { Glossiness = 0.86f, ClearCoat = true }, TakesPaint: true));
        slots.Skins.Add(new CarSkin("Two-Tone", new Material("Paint Two-Tone", s.Paint) { Texture = CarTextures.TwoToneSkin, Glossiness = 0.3f }, TakesPaint: true));
        slots.Skins.Add(new CarSkin("Metallic Sweep", new Material("Paint Metallic", s.Paint) { Texture = CarTextures.SweepSkin, Glossiness = 0.97f, ClearCoat = true }, TakesPaint: true));
        slots.Skins.Add(new CarSkin("Racing Stripes", Patterned("Skin Stripes", CarTextures.StripeSkin(s.Id), 0.86f), TakesPaint: false));
        slots.Skins.Add(new CarSkin("Camo", Patterned("Skin Camo", CarTextures.CamoSkin, 0.2f), TakesPaint: false));
        slots.Skins.Add(new CarSkin("Carbon", Patterned("Skin Carbon", CarTextures.CarbonSkin, 0.9f), TakesPaint: false));
        slots.Skins.Add(new CarSkin("Flames", Patterned("Skin Flames", CarTextures.FlameSkin(s.Id), 0.88f), TakesPaint: false));
    }

    private static Material Patterned(string name, Texture texture, float gloss) =>
        new(name, Color.White) { Texture = texture, Glossiness = gloss, ClearCoat = gloss > 0.5f };

    /// <summary>The contact shadow that keeps the car on the ground, and the underglow (off until neon is fitted).</summary>
    private static void Ground(GameObject root, CarShape shape, CarTuningSlots slots)
    {
        var s = shape.Design;
        float zMid = (shape.ZMin + shape.ZMax) / 2f;
        var shadow = root.CreateChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0, 0.012f, zMid);
        shadow.Transform.LocalScale = new Vector3(s.Width + 0.75f, 1f, shape.Length + 0.9f);
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = FlatQuad.Value;
        sr.Material = new Material("Shadow", Color.White) { Texture = CarTextures.Shadow, Transparent = true, Unlit = true };
        sr.CastShadows = false;

        var neon = root.CreateChild("Neon");
        neon.Transform.LocalPosition = new Vector3(0, 0.03f, zMid);
        neon.Transform.LocalScale = new Vector3(s.Width * 1.25f, 1f, shape.Length * 1.05f);
        var nr = neon.AddComponent<MeshRenderer>();
        nr.Mesh = FlatQuad.Value;
        nr.Material = new Material("Neon", new Color(0.2f, 0.85f, 1f, 0f)) { Texture = CarTextures.Glow, Transparent = true, Additive = true, Unlit = true, DoubleSided = true };
        nr.CastShadows = false;
        neon.SetActive(false);
        slots.Neon = neon;
        slots.NeonRenderer = nr;
    }

    private static void Wheels(GameObject root, CarDesign s, CarTuningSlots slots)
    {
        var colliders = root.CreateChild("WheelColliders");
        var visuals = root.CreateChild("Wheels");
        float rim = s.WheelRadius * s.RimRatio;
        for (int i = 0; i < 4; i++)
        {
            var (wc, face) = Wheel(colliders, visuals, s, i);
            slots.Wheels.Add(wc);
            face.GameObject.Parent!.AddComponent<WheelVisual>().wheel = wc;
            for (int k = 0; k < WheelBuilder.RimCount; k++)
            {
                var ring = face.GameObject.CreateChild("Ring_" + k);
                ring.Transform.LocalPosition = new Vector3(s.TyreWidth * 0.4f, 0, 0);
                ring.Transform.LocalScale = new Vector3(rim, rim, rim);
                var rr = ring.AddComponent<MeshRenderer>();
                rr.Mesh = WheelBuilder.RimMesh(k);
                rr.Material = WheelBuilder.RimMaterial(k);
                ring.SetActive(k == 0);
                slots.Rings[k].Add(ring);
            }
        }
    }

    /// <summary>The drawn body rises with the bought ride height; the wheels, shadow and underglow stay on the ground.</summary>
    private static void Lift(GameObject root, CarTuningSlots slots)
    {
        var lift = root.AddComponent<BodyLift>();
        lift.wheel = slots.Wheels[0];
        foreach (var name in BodyParts)
        {
            var part = root.Find(name);
            if (part is not null) lift.parts.Add(part.Transform);
        }
    }

    private static readonly string[] BodyParts = ["Body", "Trim", "Chrome", "Interior", "HeadLights", "TailLights", "Glass", ShadowHullName];

    /// <summary>The object whose coarse hull casts the body's shadow.</summary>
    public const string ShadowHullName = "ShadowHull";

    /// <summary>The object whose four plain wheels cast the wheels' shadow.</summary>
    public const string ShadowWheelsName = "ShadowWheels";

    /// <summary>
    /// The car's shadow from two coarse stand-ins instead of its drawn parts, which are set not to cast: a moving
    /// car goes into the sun's map every frame, and there its outline is all that shows.
    /// </summary>
    private static void ShadowCasters(GameObject root, int id)
    {
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts) part.CastShadows = false;
        var (hull, wheels) = ShadowShapes[id].Value;
        var material = new Material("CarShadow", Color.White);
        Renderer(root, ShadowHullName, hull, material).ShadowOnly = true;
        Renderer(root, ShadowWheelsName, wheels, material).ShadowOnly = true;
    }

    /// <summary>
    /// Corner <paramref name="i"/> of a car (front left, front right, rear left, rear right): its wheel collider at the
    /// suspension mount, and the drawn wheel's outward-facing side with tyre and brake on it, where the rims go.
    /// </summary>
    internal static (WheelCollider collider, Transform face) Wheel(GameObject colliders, GameObject visuals, CarDesign s, int i)
    {
        var parts = WheelParts[s.Id].Value;
        bool front = i < 2;
        float side = i % 2 == 0 ? 1f : -1f; // +x is the car's left
        float z = front ? s.FrontAxle : s.RearAxle;
        var mount = colliders.CreateChild(WheelNames[i]);
        mount.Transform.LocalPosition = new Vector3(side * s.WheelX, s.WheelRadius + s.SuspensionDistance * 0.5f, z);
        var wc = mount.AddComponent<WheelCollider>();
        wc.Radius = s.WheelRadius;
        wc.SuspensionDistance = s.SuspensionDistance;
        wc.Spring = s.Spring;
        wc.Damper = s.Damper;
        wc.IsFront = front;

        var wheel = visuals.CreateChild("Wheel_" + WheelNames[i]);
        wheel.Transform.LocalPosition = new Vector3(side * s.WheelX, s.WheelRadius, z);
        // Rims face outward: the model faces +x, so the right-hand wheels turn it round.
        var face = wheel.CreateChild("Side");
        if (side < 0f) face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        AddMesh(face, "Tyre", parts.Tyre, new Material("Tyre", Color.White) { Glossiness = 0.12f });
        AddMesh(face, "Brake", parts.Brake, new Material("Brake", Color.White) { Glossiness = 0.5f });
        return (wc, face.Transform);
    }

    private static void AddMesh(GameObject parent, string name, Mesh mesh, Material material)
    {
        var r = parent.CreateChild(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Small boxes at the bumpers that the parking spots look for. They are solid rather than triggers (the
    /// physics pairs a trigger only with a solid collider, and the spots are triggers), and they sit wholly
    /// inside the body's box, so they change nothing the car bumps into.
    /// </summary>
    private static void Markers(GameObject root, CarShape shape)
    {
        var s = shape.Design;
        foreach (var (name, tag, z) in new[] { ("FrontMarker", FrontMarkerTag, shape.ZMax - 0.17f), ("BackMarker", BackMarkerTag, shape.ZMin + 0.17f) })
        {
            var m = root.CreateChild(name);
            m.Tag = tag;
            m.Transform.LocalPosition = new Vector3(0, s.GroundClearance + 0.3f, z);
            m.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.3f, 0.2f);
        }
    }

    private static Mesh UnitQuad()
    {
        var m = new Mesh("unit-quad")
        {
            Positions = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        m.RecalculateBounds();
        return m;
    }

    private static Lazy<T>[] PerCar<T>(Func<int, T> make)
    {
        var list = new Lazy<T>[CarCount];
        for (int i = 0; i < CarCount; i++)
        {
            int id = i;
            list[i] = new Lazy<T>(() => make(id), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return list;
    }
}
