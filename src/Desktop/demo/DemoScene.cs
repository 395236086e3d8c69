/*
 * Registers a builder that fills a scene with a lit street corner, made wholly in code. Build sets
 * up fog, sun and camera first, then the geometry, then the UI through BuildUi. One MeshBuilder
 * gathers boxes and cylinders that share a material, Build turns them into a mesh, and Clear must
 * follow before the next batch, or the old shapes would turn up in the new mesh too. The
 * AddRenderer overloads put a mesh on an object, and Child and Button do the like for UI. Once
 * built, the scene moves through Orbit, which places the camera anew on each LateUpdate.
 */
using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;
using Environment = CamberCity.Platform.Rendering.Environment;

namespace CamberCity.Desktop.Demo;

/// <summary>
/// The renderer's own test scene (<c>--demo</c>): a street corner at golden hour with a parked car, glass, a lamp
/// and a panel of UI, so lighting, shadows, fog, transparency and text can be judged without the game.
/// </summary>
public static class DemoScene
{
    public const string Name = "RendererDemo";

    /// <summary>
    /// Hands Build over as a delegate; the scene to fill reaches it as an argument, so nothing is
    /// kept in static state.
    /// </summary>
    public static void Install(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var env = scene.CreateObject("Environment").AddComponent<Environment>();
        env.FogStart = 60f;
        env.FogEnd = 260f;

        var sun = scene.CreateObject("Sun");
        // The direction has length 0.93 before normalizing and falls by 0.6 of it, so the sun
        // looks down at about 40 degrees below the horizon.
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.55f, -0.6f, -0.45f)), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFD9A8");
        light.Intensity = 1.15f;

        var camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<AudioListener>();
        camera.AddComponent<Orbit>();

        var b = new MeshBuilder();
        // Ground: asphalt, pavements, kerbs, grass.
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400), Color.FromHex("#4F8F3A"));
        // Boxes take a centre and a full size, so heights stack by their tops: grass 0, road 0.01
        // + 0.05 = 0.06, dashes 0.08, pavement 0.16, kerb stones 0.2. Keep these apart, as faces
        // at one height would flicker. The two roads do share a height where they cross, but also
        // a colour.
        b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(12, 0.1f, 400), Color.FromHex("#3A3633"));
        b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(400, 0.1f, 12), Color.FromHex("#3A3633"));
        // z runs -190, -182 and so on up to 186. The test drops -6 and 2, which keeps the dashes
        // out of the crossing, whose edges lie at 6 either way.
        for (int z = -190; z < 190; z += 8)
            if (Math.Abs(z) > 8) b.AddBox(new Vector3(0, 0.07f, z), new Vector3(0.2f, 0.02f, 3.5f), Color.FromHex("#EDE6D6"));
        // The signs mirror one corner into all four quadrants.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                // Centre 26 and width 40 span 6 to 46, so the pavement starts right at the road's
                // edge.
                b.AddBox(new Vector3(sx * 26, 0.08f, sz * 26), new Vector3(40, 0.16f, 40), Color.FromHex("#BDB6AA"));
                // Stones 1.1 long at a pitch of 1.2 leave gaps of 0.1; even ones are red, odd ones
                // white.
                for (int i = 0; i < 6; i++)
                    b.AddBox(new Vector3(sx * (6.3f + i * 1.2f), 0.1f, sz * 6.3f), new Vector3(1.1f, 0.2f, 0.4f), i % 2 == 0 ? Color.FromHex("#C8372D") : Color.White);
            }
        AddRenderer(scene, "Ground", b.Build("demo-ground"), new Material("ground") { Glossiness = 0.1f });

        // Buildings in pastel and brick, one merged mesh.
        b.Clear();
        // The fixed seed gives the same skyline on each run, so pictures can be compared. Each
        // building draws its height and then its colour; another draw in between would change all
        // the buildings after it.
        var rng = new Random(3);
        Color[] palette = [Color.FromHex("#E8B4A0"), Color.FromHex("#A8C8D8"), Color.FromHex("#EBD9A6"), Color.FromHex("#9E5B45"), Color.FromHex("#C9D6B8")];
        // Windows need a glowing material of their own, so they go into a second builder while the
        // same loop fills the first with walls.
        var windows = new MeshBuilder();
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        float h = 8 + (float)rng.NextDouble() * 22;
                        // Centres at 14, 26 and 38 with walls 9 wide leave alleys of 3, and the
                        // block ends at 42.5, inside the pavement's 46. Half the height as centre
                        // puts the foot at 0.
                        var c = new Vector3(sx * (14 + i * 12), h / 2, sz * (14 + j * 12));
                        b.AddBox(c, new Vector3(9, h, 9), palette[rng.Next(palette.Length)]);
                        // The roof slab is 0.6 thick, so lifting it 0.3 above the wall's top rests
                        // it there; it juts out 0.2 on each side.
                        b.AddBox(c + new Vector3(0, h / 2 + 0.3f, 0), new Vector3(9.4f, 0.6f, 9.4f), Color.FromHex("#6E6A66"));
                        // Rows start at 2 and stop a unit below the roof: a height of 8 gives rows
                        // at 2 and 5, as 8 is not below 7.
                        for (float y = 2; y < h - 1; y += 3)
                            for (float x = -3; x <= 3; x += 2)
                            {
                                // Walls end 4.5 from the centre, so a pane 0.05 thick centred at
                                // 4.52 stands 0.045 proud of them. Subtracting the sign picks the
                                // two walls that face the roads; the others stay blank.
                                windows.AddBox(new Vector3(c.X + x, y, c.Z - sz * 4.52f), new Vector3(1.1f, 1.5f, 0.05f), Color.White);
                                windows.AddBox(new Vector3(c.X - sx * 4.52f, y, c.Z + x), new Vector3(0.05f, 1.5f, 1.1f), Color.White);
                            }
                    }
        AddRenderer(scene, "Buildings", b.Build("demo-buildings"), new Material("building") { Glossiness = 0.15f });
        AddRenderer(scene, "Windows", windows.Build("demo-windows"), new Material("window", Color.FromHex("#334455")) { Emission = Color.FromHex("#FFC46B") * 0.55f, Glossiness = 0.8f });

        // A car: body with clear coat, glass, wheels.
        var car = scene.CreateObject("Car");
        // Orbit.LateUpdate repeats this x and z as its target, so move both together.
        car.Transform.Position = new Vector3(-2.5f, 0, -2f);
        car.Transform.Rotation = MathUtil.FromEuler(0, 20, 0);
        b.Clear();
        // Car parts are given relative to the car, since their renderers become its children and
        // take its place and turn.
        b.AddBox(new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.6f, 4.3f), Color.White);
        b.AddBox(new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f), Color.White);
        var body = AddRenderer(car, "Body", b.Build("demo-body"), new Material("paint", Color.FromHex("#D0342C")) { ClearCoat = true, Glossiness = 0.85f });
        b.Clear();
        // Wider than the cabin by 0.02 a side but lower and shorter, so the glass shows only along
        // the flanks.
        b.AddBox(new Vector3(0, 1.15f, -0.2f), new Vector3(1.64f, 0.42f, 2.0f), Color.White);
        AddRenderer(car, "Glass", b.Build("demo-glass"), new Material("glass", new Color(0.15f, 0.2f, 0.25f, 0.55f)) { Transparent = true, Glossiness = 0.95f });
        b.Clear();
        // The axle height equals the radius, 0.36, so the wheels reach down to the car's own y of
        // 0.
        foreach (var wx in new[] { -0.85f, 0.85f })
            foreach (var wz in new[] { -1.35f, 1.4f })
                b.AddCylinderX(new Vector3(wx, 0.36f, wz), 0.36f, 0.28f, 18, Color.FromHex("#1C1C1E"), Color.FromHex("#9A9CA0"));
        AddRenderer(car, "Wheels", b.Build("demo-wheels"), new Material("tyre") { Glossiness = 0.2f });
        // The listener rides on the camera, which stays about 10.3 from this source all the way
        // round, so mainly the direction of the sound changes.
        var engine = car.AddComponent<AudioSource>();
        engine.Clip = SoundBank.EngineLoop;
        engine.Loop = true;
        engine.SpatialBlend = 1f;
        engine.Volume = 0.6f;
        engine.PlayOnAwake = true;
        _ = body;

        // A street lamp with a warm point light.
        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(6.8f, 0, 6.8f);
        b.Clear();
        // A length of 5 centred at 2.5 stands the pole on y 0, and the bulb at 5.1 with radius
        // 0.25 covers its top.
        b.AddCylinderY(new Vector3(0, 2.5f, 0), 0.08f, 0.06f, 5f, 8, Color.FromHex("#2E3033"));
        AddRenderer(lamp, "Pole", b.Build("demo-pole"), new Material("pole") { Glossiness = 0.5f });
        b.Clear();
        b.AddSphere(new Vector3(0, 5.1f, 0), 0.25f, 6, 10, Color.White);
        AddRenderer(lamp, "Bulb", b.Build("demo-bulb"), new Material("bulb", Color.FromHex("#FFE2A0")) { Unlit = true });
        var lampLight = lamp.CreateChild("Light");
        lampLight.Transform.LocalPosition = new Vector3(0, 4.8f, 0);
        var pl = lampLight.AddComponent<Light>();
        pl.Kind = LightKind.Point;
        pl.Color = Color.FromHex("#FFB45A");
        pl.Intensity = 1.6f;
        pl.Range = 9f;

        BuildUi(scene);
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // The panel's children are stacked by hand, y growing downwards: title 24 to 88, body 96
        // to 216, status 226 to 266, then the buttons, and the slider ending at 492 of 520. A
        // taller item means shifting those below it.
        var panel = Child(canvas, "Panel", 32, 32, 560, 520, 0, 0);
        panel.AddComponent<Image>().Style = ImageStyle.Panel;
        var title = Child(panel, "Title", 0, 24, 520, 64, 0.5f, 0).AddComponent<Label>();
        title.Text = "Camber City";
        title.FontSize = 52;
        title.Bold = true;
        var body = Child(panel, "Body", 0, 96, 500, 120, 0.5f, 0).AddComponent<Label>();
        body.Text = "Golden hour on the corner of <color=#FF9827>Fifth</color> and Main. Text wraps to its box and keeps its colours.";
        body.FontSize = 28;
        body.Align = TextAlign.Left;
        body.Color = Color.FromHex("#D8DCE3");

        var status = Child(panel, "Status", 0, 226, 500, 40, 0.5f, 0).AddComponent<Label>();
        status.Text = "Ready";
        status.FontSize = 30;
        status.Color = Color.FromHex("#A9B0BC");

        var start = Button(panel, "Start", 0, 286, 320, 72, Color.Accent, Color.FromHex("#1A1206"));
        // The handler captures the status label, which is why that is made before the button.
        start.OnClick.AddListener(() => status.Text = "Started!");
        var garage = Button(panel, "Garage", 0, 372, 320, 64, Color.FromHex("#2B2F3A"), Color.White);
        // Button puts its Image on the object it returns, so this lookup finds one.
        garage.GetComponent<Image>()!.Outline = Color.Accent;

        var slider = Child(panel, "Volume", 0, 456, 420, 36, 0.5f, 0).AddComponent<Slider>();
        slider.Value = 0.65f;

        // Money top right, always in the same place.
        var wallet = Child(canvas, "Wallet", -32, 32, 330, 76, 1, 0);
        wallet.AddComponent<Image>().Style = ImageStyle.Panel;
        var coin = Child(wallet, "Coin", 18, 0, 48, 48, 0, 0.5f);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Style = ImageStyle.Circle;
        coinImage.Color = Color.FromHex("#FFC531");
        coinImage.Outline = Color.FromHex("#B8860B");
        var money = Child(wallet, "Balance", -20, 0, 240, 60, 1, 0.5f).AddComponent<Label>();
        money.Text = "2,000";
        money.FontSize = 40;
        money.Bold = true;
        money.Align = TextAlign.Right;

        // A scrolling list at the bottom right, clipped to its box.
        var list = Child(canvas, "List", -32, -32, 420, 300, 1, 1);
        list.AddComponent<Image>().Style = ImageStyle.Panel;
        var group = list.AddComponent<LayoutGroup>();
        // Eight rows of 56 need at least 448 in a box of 300, so the list overflows and a scroll
        // of 50 has something to cut off.
        group.Scroll = 50;
        for (int i = 1; i <= 8; i++)
        {
            // Each row gets the same position; spreading them out is left to the LayoutGroup.
            var row = Child(list, $"Row{i}", 0, 0, 380, 56, 0.5f, 0);
            row.AddComponent<Image>().Style = ImageStyle.Rounded;
            row.GetComponent<Image>()!.Color = Color.FromHex("#2B2F3A");
            // Fills run from 0.125 in the first row to 1 in the last, to show partial fills.
            row.GetComponent<Image>()!.FillAmount = i / 8f;
            var l = Child(row, "Text", 0, 0, 360, 56, 0.5f, 0.5f).AddComponent<Label>();
            // N0 groups digits by the current culture, so the last row's 2000 may not read the
            // same on each machine.
            l.Text = $"Upgrade {i}  •  {i * 250:N0} $";
            l.FontSize = 28;
        }
    }

    /// <summary>
    /// The text serves as both object name and caption. The place is measured from the parent's top
    /// centre, and the caption is 16 narrower than the face to keep clear of its rounded ends.
    /// </summary>
    private static Button Button(GameObject parent, string text, float x, float y, float w, float h, Color face, Color ink)
    {
        var o = Child(parent, text, x, y, w, h, 0.5f, 0);
        var img = o.AddComponent<Image>();
        img.Style = ImageStyle.Rounded;
        img.Color = face;
        var b = o.AddComponent<Button>();
        var l = Child(o, "Label", 0, 0, w - 16, h, 0.5f, 0.5f).AddComponent<Label>();
        l.Text = text;
        l.Bold = true;
        l.Color = ink;
        l.Shadow = false;
        return b;
    }

    /// <summary>
    /// The last two arguments choose the anchor as fractions of the parent: 0, 0 is top left, 1, 0
    /// top right and 1, 1 bottom right. At an anchor of 1 a negative offset moves inwards, as the
    /// wallet's -32 does.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, float x, float y, float w, float h, float ax, float ay)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().At(x, y, w, h, ax, ay);
        return o;
    }

    private static MeshRenderer AddRenderer(Scene scene, string name, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Makes a child rather than a root object, so the mesh's coordinates are relative to the
    /// parent.
    /// </summary>
    private static MeshRenderer AddRenderer(GameObject parent, string name, Mesh mesh, Material material)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>Circles the corner slowly, looking at the car.</summary>
    private sealed class Orbit : Component
    {
        protected override void LateUpdate()
        {
            // Unscaled time keeps the camera turning whatever the game's time scale. At 0.12
            // radians a second a circle takes about 52 seconds; the 0.9 sets the starting angle,
            // near (3.4, 4.1, 5.4).
            float t = Time.UnscaledTime * 0.12f + 0.9f;
            var target = new Vector3(-2.5f, 0.9f, -2f);
            Transform.Position = target + new Vector3(MathF.Cos(t) * 9.5f, 3.2f, MathF.Sin(t) * 9.5f);
            // Must follow the move, because the direction to the target depends on the new
            // position.
            Transform.LookAt(target);
        }
    }
}
