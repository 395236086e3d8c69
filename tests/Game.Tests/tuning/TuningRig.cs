/*
 * Builds the world the tuning tests run in: a fixture with engine and save, a canvas with the
 * tuning panel and wallet, a camera mover and one car with its tuning switches. The constructor
 * fills the save first and spawns the car last, because the car takes its stored look when it
 * starts. Respawn repeats only the spawn, against the same save. Shop panels are made on request
 * by the generic Shop method, which returns their parts as a ShopUi, and static helpers build the
 * controls that individual shops add.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Tuning;

/// <summary>
/// A small car with every part tuning works on, its six switches, a wallet, and shop panels built on demand:
/// the smallest garage in which a player could notice a tuning fault.
/// </summary>
internal sealed class TuningRig
{
    /// <summary>
    /// Tests build their per-car save keys from this id, so a rig made with another carId does not
    /// see values seeded under those keys.
    /// </summary>
    public const int CarId = 3;
    /// <summary>
    /// The colour of skin 0, and so of the body on a car with an empty save.
    /// </summary>
    public static readonly Color FactoryPaint = new(0.8f, 0.1f, 0.1f);
    public static readonly Color MattePaint = new(0.2f, 0.5f, 0.9f);
    /// <summary>
    /// The alpha of 0.55 belongs to the look: GlassDriver.Stored falls back on all four parts.
    /// </summary>
    public static readonly Color AuthoredTint = new(0.1f, 0.13f, 0.17f, 0.55f);

    public readonly GameFixture F;
    public readonly GameObject Canvas;
    public readonly GameObject Menu;
    public readonly GameObject WatchAd;
    public readonly T_Money Wallet;
    public readonly CameraMove CameraMove;
    /// <summary>
    /// Replaced at each spawn. Parts of the old car that a test has kept hold of are out of date
    /// after Respawn.
    /// </summary>
    public GameObject Car = null!;
    private readonly int _carId;

    /// <param name="order">The order the switches are added to the car (and so wake in); null for the template's order.</param>
    public TuningRig(int money = 5000, Action<KeyValueStore>? seed = null, Type[]? order = null, int carId = CarId)
    {
        F = new GameFixture();
        // Runs before the money and the car id are written, so a seed that sets either of those
        // two keys is overwritten; use the parameters for them.
        seed?.Invoke(F.Store);
        F.Store.SetInt(SaveKeys.Money, money);
        F.Store.SetInt(SaveKeys.CarId, carId);
        Canvas = F.Engine.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Menu = Canvas.CreateChild("TuningPanel");
        Menu.AddComponent<UIRect>();
        WatchAd = Canvas.CreateChild("WatchAd");
        // Hidden from the start, so finding it active later means that a purchase was refused for
        // lack of money.
        WatchAd.SetActive(false);
        var walletObject = Canvas.CreateChild("Wallet");
        // The balance is already in the save when the wallet is added, so the wallet can start
        // from it.
        Wallet = walletObject.AddComponent<T_Money>();
        Wallet.totalMoneyText = walletObject.CreateChild("Balance").AddComponent<Label>();
        CameraMove = F.Engine.CreateObject("Camera").AddComponent<CameraMove>();
        _carId = carId;
        SpawnCar(carId, order);
    }

    public KeyValueStore Store => F.Store;
    /// <summary>
    /// These properties search the current Car at each use, which keeps them valid after a respawn.
    /// If the order left a switch out, its property gives null despite the non-null type.
    /// </summary>
    public BodyColorSwitch Paint => Car.GetComponent<BodyColorSwitch>()!;
    public GlassColorSwitch Glass => Car.GetComponent<GlassColorSwitch>()!;
    public NeonSwitch Neon => Car.GetComponent<NeonSwitch>()!;
    public T_Rings Rims => Car.GetComponent<T_Rings>()!;
    public MaterialLoader Skins => Car.GetComponent<MaterialLoader>()!;
    public UnderstateCar Stance => Car.GetComponent<UnderstateCar>()!;
    public MeshRenderer Body => Car.Find("Body")!.GetComponent<MeshRenderer>()!;
    public MeshRenderer GlassRenderer => Car.Find("Glass")!.GetComponent<MeshRenderer>()!;
    public GameObject NeonObject => Car.Find("Neon")!;
    public Material NeonMaterial => NeonObject.GetComponent<MeshRenderer>()!.Materials[0];
    public VehicleController Controller => Car.GetComponent<VehicleController>()!;
    public Color BodyColor => Body.Materials[0].Color;

    /// <summary>The rim set showing on the car: the numbers whose every object is active.</summary>
    public List<int> ShownRims()
    {
        var shown = new List<int>();
        for (int k = 0; k < T_Rings.RimCount; k++)
        {
            var set = Rims.Set(k)!;
            // TrueForAll is true for an empty array, so without the length test a rim with no
            // objects would count as shown. A set with three of its four objects active is left
            // out too.
            if (set.Length > 0 && Array.TrueForAll(set, o => o.ActiveSelf)) shown.Add(k);
        }
        return shown;
    }

    /// <summary>Destroys the car and creates it again from the same parts, as leaving and re-entering the garage does.</summary>
    public void Respawn(Type[]? order = null)
    {
        // The save is left alone, so whatever look the new car has must come from there or from
        // the template.
        F.Engine.Destroy(Car);
        // An order given to the constructor is not remembered: pass it again here, or the new car
        // gets the default order.
        SpawnCar(_carId, order);
    }

    private void SpawnCar(int carId, Type[]? order)
    {
        Car = F.Engine.Instantiate(CarTemplates.Name(carId), root => BuildCar(root, carId, order), new Vector3(0, 0.6f, 0), Quaternion.Identity);
        // Lets the car's first frames pass, so tests see it after its switches have started.
        F.Frames(2);
    }

    public static Texture Stripes()
    {
        var t = new Texture("stripes", 4, 4);
        // In each row, columns 0 and 1 are white and columns 2 and 3 are black.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, x < 2 ? Color.White : Color.Black);
        return t;
    }

    /// <summary>
    /// Builds the parts first and the switches last, since each switch is handed parts that must
    /// already exist. Everything is made anew on each call, so colour put on one car's materials
    /// cannot carry over to the next car.
    /// </summary>
    private static void BuildCar(GameObject root, int carId, Type[]? order)
    {
        root.AddComponent<Rigidbody>().Mass = 1200f;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.5f, 4f);
        var controller = root.AddComponent<VehicleController>();
        var mesh = new Mesh("box");

        // The position in this list is the skin number kept in the save, and the flag tells
        // whether the skin takes paint. Reordering the list changes which skin a stored number
        // means.
        var skins = new List<(Material material, bool paint)>
        {
            (new Material("Gloss", FactoryPaint) { Glossiness = 0.86f }, true),
            (new Material("Matte", MattePaint) { Glossiness = 0.14f }, true),
            (new Material("Stripes", Color.White) { Texture = Stripes() }, false),
        };
        var body = root.CreateChild("Body").AddComponent<MeshRenderer>();
        body.Mesh = mesh;
        // Each slot gets its own clone, so recolouring the body alters neither the skin in the
        // list nor the other slot. Two slots also expose code that handles only the first.
        body.Materials = [skins[0].material.Clone(), skins[0].material.Clone()];

        var glass = root.CreateChild("Glass").AddComponent<MeshRenderer>();
        glass.Mesh = mesh;
        glass.Material = new Material("Glass", AuthoredTint) { Transparent = true };

        var neonObject = root.CreateChild("Neon");
        var neon = neonObject.AddComponent<MeshRenderer>();
        neon.Mesh = mesh;
        neon.Material = new Material("Neon", new Color(0.2f, 0.85f, 1f, 0f)) { Additive = true, Unlit = true };
        // The car is built with its neon off, which matches what NeonDriver.Stored gives when no
        // neon is in use.
        neonObject.SetActive(false);

        var wheels = root.CreateChild("Wheels");
        // Groups the objects by rim number across the wheels, while in the scene they hang under
        // their own wheel. After the loop rims[7], for example, holds four objects, one from each
        // mount.
        var rims = new List<GameObject>[T_Rings.RimCount];
        for (int k = 0; k < T_Rings.RimCount; k++) rims[k] = new List<GameObject>();
        foreach (var (name, x, z) in new[] { ("FL", 0.8f, 1.3f), ("FR", -0.8f, 1.3f), ("RL", 0.8f, -1.3f), ("RR", -0.8f, -1.3f) })
        {
            var mount = wheels.CreateChild(name);
            mount.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            var wc = mount.AddComponent<WheelCollider>();
            // The front mounts sit at z 1.3 and the rear ones at -1.3, so the sign of z is enough
            // to tell them apart.
            wc.IsFront = z > 0;
            for (int k = 0; k < T_Rings.RimCount; k++)
            {
                var ring = mount.CreateChild("Ring_" + k);
                // Rim 0 is active before any switch has run, so a test that wants proof of a
                // stored rim has to store another number.
                ring.SetActive(k == 0);
                rims[k].Add(ring);
            }
        }

        // One builder per switch type, so the order can rearrange the switches or leave some out.
        // A type without an entry here throws when the loop below looks it up.
        var adders = new Dictionary<Type, Action>
        {
            [typeof(BodyColorSwitch)] = () =>
            {
                var s = root.AddComponent<BodyColorSwitch>();
                s.CarBodyMesh = body;
                s.CarID = carId;
            },
            [typeof(GlassColorSwitch)] = () =>
            {
                var s = root.AddComponent<GlassColorSwitch>();
                s.CarGlassMesh = glass;
                s.CarID = carId;
            },
            [typeof(NeonSwitch)] = () =>
            {
                var s = root.AddComponent<NeonSwitch>();
                s.carNeon = neon;
                s.CarID = carId;
            },
            [typeof(T_Rings)] = () =>
            {
                var s = root.AddComponent<T_Rings>();
                s.carID = carId;
                // T_Rings has a separate field for each rim number, so these are written out from
                // 0 to 14. If RimCount changes, these lines must change with it.
                s.Ring_0 = rims[0].ToArray(); s.Ring_1 = rims[1].ToArray(); s.Ring_2 = rims[2].ToArray();
                s.Ring_3 = rims[3].ToArray(); s.Ring_4 = rims[4].ToArray(); s.Ring_5 = rims[5].ToArray();
                s.Ring_6 = rims[6].ToArray(); s.Ring_7 = rims[7].ToArray(); s.Ring_8 = rims[8].ToArray();
                s.Ring_9 = rims[9].ToArray(); s.Ring_10 = rims[10].ToArray(); s.Ring_11 = rims[11].ToArray();
                s.Ring_12 = rims[12].ToArray(); s.Ring_13 = rims[13].ToArray(); s.Ring_14 = rims[14].ToArray();
            },
            [typeof(MaterialLoader)] = () =>
            {
                var s = root.AddComponent<MaterialLoader>();
                s.CarBody = body;
                s.CarID = carId;
                // Gives null when the loader is added before the paint switch; the end of the
                // method then fills the gap.
                s._carBodyPaint = root.GetComponent<BodyColorSwitch>();
                // The two lists are filled in step, so one index means the same skin in both.
                foreach (var (material, paint) in skins)
                {
                    s.MaterialsArray.Add(material);
                    s.PaintableSkins.Add(paint);
                }
            },
            [typeof(UnderstateCar)] = () =>
            {
                var s = root.AddComponent<UnderstateCar>();
                s.CarID = carId;
                s.car = controller;
            },
        };
        // Here the paint switch comes before the loader, so the loader finds it straight away.
        order ??= [typeof(BodyColorSwitch), typeof(GlassColorSwitch), typeof(NeonSwitch), typeof(T_Rings), typeof(MaterialLoader), typeof(UnderstateCar)];
        foreach (var t in order) adders[t]();
        // The loader may be added before the paint switch it hands its skins to.
        var loader = root.GetComponent<MaterialLoader>();
        // Keeps a paint switch that was found earlier, and leaves the field null when the order
        // contains none.
        if (loader is not null) loader._carBodyPaint ??= root.GetComponent<BodyColorSwitch>();
    }

    // --- shop panels ---

    /// <summary>A shop panel (inactive, like every shop until it is entered) with its shared parts filled in.</summary>
    public ShopUi<T> Shop<T>() where T : TuningShop, new()
    {
        var panel = Canvas.CreateChild(typeof(T).Name);
        // Done before the shop component is added, so the shop is not enabled until a caller has
        // filled in its fields and activates the panel.
        panel.SetActive(false);
        panel.AddComponent<UIRect>();
        var shop = panel.AddComponent<T>();
        var priceTag = panel.CreateChild("PriceTag");
        priceTag.AddComponent<UIRect>();
        var price = priceTag.CreateChild("Price").AddComponent<Label>();
        var apply = Button(panel, "Apply");
        var back = Button(panel, "Back");
        // Only some of the shop's fields are set here. The back button, the price label and the
        // price itself are not connected to the shop yet; ShopDriver does that from the returned
        // ShopUi.
        shop.money = Wallet;
        shop._cameraMove = CameraMove;
        // The shop's own panel is the one to hide and the menu the one to show once the shop
        // closes.
        shop.PanelsToDisable.Add(panel);
        shop.PanelAfterApply = Menu;
        shop.ApplyButton = apply;
        return new ShopUi<T>(this, shop, panel, priceTag, price, apply, back);
    }

    /// <summary>
    /// The label names the object as well as filling in its caption, so the button can be found by
    /// the same word.
    /// </summary>
    public static Button Button(GameObject parent, string label)
    {
        var o = parent.CreateChild(label);
        o.AddComponent<UIRect>();
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        o.CreateChild("Label").AddComponent<Label>().Text = label;
        return b;
    }

    public static ColorPicker Picker(GameObject parent) => parent.CreateChild("Picker").AddComponent<ColorPicker>();

    public static Slider Slider(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>();
        return o.AddComponent<Slider>();
    }

    /// <summary>
    /// A button's place in the list is the number it passes on: the button at index 11 calls choose
    /// with 11.
    /// </summary>
    public static List<UIRect> ChoiceButtons(GameObject parent, int count, Action<int> choose)
    {
        var list = new List<UIRect>();
        for (int k = 0; k < count; k++)
        {
            // A for loop has a single k that all the lambdas would share. Without this copy each
            // button would pass the final value, for example 15 when there are 15 buttons.
            int index = k;
            var b = Button(parent, "Choice" + k);
            b.OnClick.AddListener(() => choose(index));
            list.Add(b.GetComponent<UIRect>()!);
        }
        return list;
    }
}

/// <summary>One shop panel of the rig and what a player sees of it.</summary>
internal sealed record ShopUi<T>(TuningRig Rig, T Shop, GameObject Panel, GameObject PriceTag, Label Price, Button Apply, Button Back)
    where T : TuningShop
{
    public bool Open => Panel.ActiveSelf;
    public bool OffersPurchase => Apply.GameObject.ActiveSelf && PriceTag.ActiveSelf;
    public bool PriceHidden => !PriceTag.ActiveSelf;

    /// <summary>Enters the shop from the tuning panel.</summary>
    public ShopUi<T> Enter()
    {
        // Set the shop's remaining fields before calling this, because activating the panel is
        // what opens the shop. The record returns itself, so the call can follow Shop in one
        // expression.
        Rig.Menu.SetActive(false);
        Panel.SetActive(true);
        return this;
    }
}
