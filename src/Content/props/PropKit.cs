using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Props;

/// <summary>
/// The world props the yard and the city share: breakable barriers and crate stacks, spinning signs, a platform that
/// carries the walker, shuttling blocks and sound spots. Each is one root object with its pieces under it; meshes
/// are made once and shared, so a prop costs a few draw calls and no geometry of its own.
/// </summary>
public static class PropKit
{
    private static readonly Lazy<Mesh> Board = new(() => StripedBoard(2.6f, 0.24f, 0.07f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Leg = new(BuildLeg, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Crate = new(BuildCrate, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> SignHead = new(BuildSignHead, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Pole = new(BuildPole, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Deck = new(BuildDeck, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Block = new(BuildBlock, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Size of one crate, metres.</summary>
    public const float CrateSize = 0.9f;

    private static Material Solid(string name, float gloss = 0.25f) => new(name, Color.White) { Glossiness = gloss };

    private static GameObject Root(Scene scene, GameObject? parent, string name, Vector3 position, float heading)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        return root;
    }

    private static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 local, Quaternion? rotation = null)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = local;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return o;
    }

    /// <summary>
    /// A road barrier across the way (its boards along the local x axis): two trestle legs and three striped boards,
    /// whole until a car of <paramref name="carTag"/> hits it at <paramref name="damageVelocity"/> m/s or more.
    /// </summary>
    public static DamageItem BreakableBarrier(Scene scene, GameObject? parent, string name, Vector3 position, float heading,
        float damageVelocity, string carTag = "Car", float releaseTime = 10f)
    {
        var root = Root(scene, parent, name, position, heading);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.6f, 0);
        box.Size = new Vector3(2.7f, 1.2f, 0.5f);
        var paint = Solid("Barrier", 0.45f);
        Piece(root, "LegL", Leg.Value, paint, new Vector3(1.1f, 0.55f, 0));
        Piece(root, "LegR", Leg.Value, paint, new Vector3(-1.1f, 0.55f, 0));
        for (int k = 0; k < 3; k++) Piece(root, "Board" + k, Board.Value, paint, new Vector3(0, 0.32f + k * 0.32f, 0.1f));
        return Breakable(root, damageVelocity, carTag, releaseTime);
    }

    /// <summary>A pyramid of crates, three along the bottom (along local x), that a hard hit scatters.</summary>
    public static DamageItem CrateStack(Scene scene, GameObject? parent, string name, Vector3 position, float heading,
        float damageVelocity, string carTag = "Car", float releaseTime = 10f)
    {
        var root = Root(scene, parent, name, position, heading);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, CrateSize * 1.5f, 0);
        box.Size = new Vector3(CrateSize * 3.05f, CrateSize * 3f, CrateSize * 1.05f);
        var wood = Solid("Crate", 0.15f);
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                float x = (i - (2 - row) / 2f) * CrateSize * 1.01f;
                float y = CrateSize * (row + 0.5f);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((n * 37) % 11 - 5) * 0.015f);
                Piece(root, "Crate" + n++, Crate.Value, wood, new Vector3(x, y, 0), turn);
            }
        return Breakable(root, damageVelocity, carTag, releaseTime);
    }

    private static DamageItem Breakable(GameObject root, float damageVelocity, string carTag, float releaseTime)
    {
        var item = root.AddComponent<DamageItem>();
        item.damageVelocity = damageVelocity;
        item.releaseTime = releaseTime;
        item.carTag = carTag;
        item.pushShare = 0.3f;
        item.carryThrough = 0.6f;
        return item;
    }

    /// <summary>A sign on a pole whose head turns about the pole; the pole stands in the way, the head spins above it.</summary>
    public static Rotation SpinningSign(Scene scene, GameObject? parent, string name, Vector3 position, float height = 5f)
    {
        var root = Root(scene, parent, name, position, 0f);
        var pole = Piece(root, "Pole", Pole.Value, Solid("Pole", 0.5f), Vector3.Zero);
        pole.Transform.LocalScale = new Vector3(1f, height, 1f);
        var post = root.AddComponent<BoxCollider>();
        post.Center = new Vector3(0, height / 2f, 0);
        post.Size = new Vector3(0.3f, height, 0.3f);
        var head = Piece(root, "Head", SignHead.Value, new Material("Sign", Color.White) { Glossiness = 0.5f, Emission = new Color(0.08f, 0.05f, 0.02f) },
            new Vector3(0, height + 0.9f, 0));
        return head.AddComponent<Rotation>();
    }

    /// <summary>
    /// A low deck (0.25 m, a step up) that shuttles between two points and carries whoever tagged "Player" stands on it.
    /// Its object is unscaled, so a rider keeps his size.
    /// </summary>
    public static (GameObject deck, MoveBetweenPoints mover) MovingPlatform(Scene scene, GameObject? parent, string name, Vector3 from, Vector3 to, float speed)
    {
        var (root, mover) = Shuttling(scene, parent, name, from, to, speed);
        var top = root.AddComponent<BoxCollider>();
        top.Center = new Vector3(0, 0.125f, 0);
        top.Size = new Vector3(4f, 0.25f, 4f);
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 1.1f, 0);
        zone.Size = new Vector3(3.8f, 1.7f, 3.8f);
        root.AddComponent<PlatformParent>();
        Piece(root, "Deck", Deck.Value, Solid("Deck", 0.35f), Vector3.Zero);
        return (root, mover);
    }

    /// <summary>A striped block that slides to and fro between two points, pushing what is in its way.</summary>
    public static MoveBetweenPoints Shuttle(Scene scene, GameObject? parent, string name, Vector3 from, Vector3 to, float speed)
    {
        var (root, mover) = Shuttling(scene, parent, name, from, to, speed);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.8f, 0);
        box.Size = new Vector3(2.4f, 1.6f, 2.4f);
        Piece(root, "Block", Block.Value, Solid("Shuttle", 0.4f), Vector3.Zero);
        return mover;
    }

    /// <summary>A kinematic body at the first of two stops, moved between them (the stops are objects of their own).</summary>
    private static (GameObject root, MoveBetweenPoints mover) Shuttling(Scene scene, GameObject? parent, string name, Vector3 from, Vector3 to, float speed)
    {
        var points = scene.CreateObject(name + " stops", parent);
        var a = points.CreateChild("A");
        a.Transform.Position = from;
        var b = points.CreateChild("B");
        b.Transform.Position = to;
        var root = Root(scene, parent, name, from, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = root.AddComponent<MoveBetweenPoints>();
        mover.MovePoints.Add(a.Transform);
        mover.MovePoints.Add(b.Transform);
        mover.speed = speed;
        return (root, mover);
    }

    /// <summary>A looping sound that plays where it stands (a generator, a radio), started by its <see cref="AudioPlay"/>.</summary>
    public static AudioPlay SoundSpot(Scene scene, GameObject? parent, string name, Vector3 position, AudioClip clip, float volume)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = position;
        var source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        var play = root.AddComponent<AudioPlay>();
        play._audio = source;
        return play;
    }

    // --- meshes, each around its own origin so a loose piece turns about its middle ---

    private static Mesh StripedBoard(float length, float height, float thickness)
    {
        var mb = new MeshBuilder();
        const int bands = 6;
        float w = length / bands;
        for (int i = 0; i < bands; i++)
            mb.AddBox(new Vector3(-length / 2f + w * (i + 0.5f), 0, 0), new Vector3(w, height, thickness), i % 2 == 0 ? CityPalette.KerbRed : CityPalette.KerbWhite);
        return mb.Build("barrier-board");
    }

    private static Mesh BuildLeg()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0, 0), new Vector3(0.1f, 1.1f, 0.1f), CityPalette.Metal);
        mb.AddBox(new Vector3(0, -0.52f, 0), new Vector3(0.16f, 0.06f, 0.7f), CityPalette.Metal);
        return mb.Build("barrier-leg");
    }

    private static Mesh BuildCrate()
    {
        var mb = new MeshBuilder();
        float s = CrateSize;
        var plank = CityPalette.Wood;
        var edge = CityPalette.Wood * 0.62f;
        mb.AddBox(Vector3.Zero, new Vector3(s * 0.94f), plank);
        // Dark battens round the edges of each face read as a crate from any side.
        float e = s * 0.08f, h = s / 2f - e / 2f + 0.004f;
        foreach (var (a, b) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            mb.AddBox(new Vector3(a * h, b * h, 0), new Vector3(e, e, s), edge);
            mb.AddBox(new Vector3(a * h, 0, b * h), new Vector3(e, s, e), edge);
            mb.AddBox(new Vector3(0, a * h, b * h), new Vector3(s, e, e), edge);
        }
        return mb.Build("crate");
    }

    private static Mesh BuildPole()
    {
        var mb = new MeshBuilder();
        mb.AddCylinderY(Vector3.Zero, 0.12f, 0.1f, 1f, 10, CityPalette.Metal);
        return mb.Build("sign-pole");
    }

    private static Mesh BuildSignHead()
    {
        // A two-sided board with chevrons in the accent colour and a collar round the pole.
        var mb = new MeshBuilder();
        var board = Color.FromHex("#202329");
        mb.AddBox(Vector3.Zero, new Vector3(3.2f, 1.4f, 0.12f), board);
        for (int k = 0; k < 3; k++)
            foreach (float face in new[] { 1f, -1f })
            {
                float x = -0.9f + k * 0.9f;
                var m = Matrix4x4.CreateTranslation(x, 0, face * 0.065f);
                mb.Matrix = Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(0.18f, 0.25f, 0) * m;
                mb.AddBox(Vector3.Zero, new Vector3(0.2f, 0.7f, 0.02f), Color.Accent);
                mb.Matrix = Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(0.18f, -0.25f, 0) * m;
                mb.AddBox(Vector3.Zero, new Vector3(0.2f, 0.7f, 0.02f), Color.Accent);
            }
        mb.Matrix = Matrix4x4.Identity;
        mb.AddBox(new Vector3(0, 0.74f, 0), new Vector3(3.3f, 0.08f, 0.16f), Color.Accent);
        mb.AddBox(new Vector3(0, -0.74f, 0), new Vector3(3.3f, 0.08f, 0.16f), Color.Accent);
        mb.AddCylinderY(new Vector3(0, -0.9f, 0), 0.16f, 0.16f, 0.3f, 10, CityPalette.Metal);
        return mb.Build("spinning-sign");
    }

    private static Mesh BuildDeck()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.1f, 0), new Vector3(4f, 0.2f, 4f), CityPalette.Metal);
        mb.AddBox(new Vector3(0, 0.225f, 0), new Vector3(3.8f, 0.05f, 3.8f), Color.FromHex("#6D7078"));
        // Hazard stripes along the edges, so the deck is seen to be something to step on.
        for (int i = 0; i < 8; i++)
        {
            var c = i % 2 == 0 ? Color.FromHex("#F2C230") : Color.FromHex("#1E1F22");
            float x = -1.75f + i * 0.5f;
            mb.AddBox(new Vector3(x, 0.255f, 1.8f), new Vector3(0.5f, 0.012f, 0.22f), c);
            mb.AddBox(new Vector3(x, 0.255f, -1.8f), new Vector3(0.5f, 0.012f, 0.22f), c);
        }
        return mb.Build("platform-deck");
    }

    private static Mesh BuildBlock()
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            mb.AddBox(new Vector3(0, 0.2f + i * 0.4f, 0), new Vector3(2.4f, 0.4f, 2.4f), i % 2 == 0 ? Color.FromHex("#F2C230") : Color.FromHex("#1E1F22"));
        return mb.Build("shuttle-block");
    }
}
