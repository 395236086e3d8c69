using System.Numerics;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Game.Tests.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Ads;

/// <summary>
/// A headless scene with a wallet, both advertisement managers on the engine's house service (quick advertisements,
/// interstitials on), an offer panel and a car body that tests move through money zones. Each test adds its zones
/// before the scene wakes.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const string SceneName = "ads-test";
    public const int StartBalance = 730;

    public static readonly ServiceSettings Quick = new()
    {
        Interstitials = true,
        RewardedSeconds = 2f,
        InterstitialSeconds = 1f,
        LoadSeconds = 0.5f,
        Analytics = false,
    };

    /// <param name="store">The save of an earlier world, to load the scene again from it; a fresh one holds <see cref="StartBalance"/>.</param>
    public AdWorld(Action<AdWorld>? configure = null, Action<KeyValueStore>? seed = null, KeyValueStore? store = null)
    {
        CityAdManager.ClearRewardZones();
        Fixture = new GameFixture(store, Quick);
        if (store is null) Fixture.Store.SetInt(SaveKeys.Money, StartBalance);
        seed?.Invoke(Fixture.Store);
        Engine.Scenes.Register(SceneName, scene =>
        {
            Scene = scene;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var wallet = canvas.CreateChild("Wallet");
            wallet.AddComponent<UIRect>();
            Money = wallet.AddComponent<T_Money>();
            Garage = scene.CreateObject("AdManager").AddComponent<AdManager>();
            Garage._money = Money;
            City = scene.CreateObject("CityAdManager").AddComponent<CityAdManager>();
            City._money = Money;
            OfferPanel = canvas.CreateChild("Offer");
            OfferPanel.AddComponent<UIRect>();
            OfferPanel.SetActive(false);
            PopUp = canvas.CreateChild("PopUp");
            PopUp.AddComponent<UIRect>();
            PopUp.SetActive(false);
            Zones = scene.CreateObject("MoneyZones");
            Car = MissionWorld.BuildCar(scene, "Car", new Vector3(0, 0.5f, -60f));
            configure?.Invoke(this);
        });
        Engine.Scenes.LoadScene(SceneName);
        Frames(2);
    }

    public GameFixture Fixture { get; }
    public Engine Engine => Fixture.Engine;
    public Scene Scene { get; private set; } = null!;
    public HouseAdService Ads => Engine.Services.HouseAds;
    public T_Money Money { get; private set; } = null!;
    public AdManager Garage { get; private set; } = null!;
    public CityAdManager City { get; private set; } = null!;
    public GameObject OfferPanel { get; private set; } = null!;
    public GameObject PopUp { get; private set; } = null!;
    public GameObject Zones { get; private set; } = null!;
    public GameObject Car { get; private set; } = null!;
    public int Balance => Money.totalMoney;

    public void Frames(int n) => Fixture.Frames(n);
    public void Seconds(float s) => Fixture.Frames((int)MathF.Ceiling(s / GameFixture.Frame - 1e-3f));

    /// <summary>Lets the advertisements asked for at start (or after the last show) load.</summary>
    public void LetLoad() => Seconds(Quick.LoadSeconds + 0.1f);

    /// <summary>Watches the advertisement on screen to its end and closes it.</summary>
    public void WatchToTheEnd()
    {
        Assert.True(Ads.IsShowing, "no advertisement is on screen");
        Seconds((Ads.Showing == AdKind.Rewarded ? Quick.RewardedSeconds : Quick.InterstitialSeconds) + 0.1f);
        Ads.Close();
        Frames(1);
    }

    /// <summary>A free pickup as the city makes them: a trigger on the zone's own object.</summary>
    public MoneyFreeZone AddFreeZone(int id, Vector3 at)
    {
        var o = Zones.CreateChild("MoneyPickup." + id);
        o.Transform.Position = at;
        Trigger(o, new Vector3(4f, 2.4f, 3f));
        var zone = o.AddComponent<MoneyFreeZone>();
        zone.id = id;
        zone._money = Money;
        zone.PopUp = PopUp;
        return zone;
    }

    /// <summary>An advertisement zone as the city makes them: the trigger under a parent that is what is seen.</summary>
    public MoneyAdZone AddAdZone(int id, Vector3 at)
    {
        var holder = Zones.CreateChild("MoneyAdZone." + id);
        holder.Transform.Position = at;
        var o = holder.CreateChild("Trigger");
        Trigger(o, new Vector3(6f, 2.6f, 6f));
        var zone = o.AddComponent<MoneyAdZone>();
        zone.id = id;
        zone._ShowAdPanel = OfferPanel;
        return zone;
    }

    private static void Trigger(GameObject o, Vector3 size)
    {
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0, size.Y / 2f, 0);
    }

    /// <summary>Puts the car somewhere and lets the physics see it.</summary>
    public void Place(Vector3 at, int frames = 3)
    {
        Car.GetComponent<Rigidbody>()!.Teleport(at, Quaternion.Identity);
        Frames(frames);
    }

    /// <summary>Drives into a zone and out again well clear of it.</summary>
    public void DriveThrough(Component zone)
    {
        var at = zone.Transform.Position;
        Place(at + new Vector3(0, 0.5f, 0));
        Place(at + new Vector3(0, 0.5f, 40f));
    }

    public int LogCount(string line)
    {
        int n = 0;
        foreach (var l in Fixture.Log.Recent)
            if (l == "[info] " + line) n++;
        return n;
    }

    public bool LogContains(string text) => Fixture.Log.Contains(text);

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.Dispose();
        CityAdManager.ClearRewardZones();
    }
}
