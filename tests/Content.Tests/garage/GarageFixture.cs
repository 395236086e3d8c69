using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Garage;

/// <summary>The whole game headless, opened straight into the garage, with a hand on its buttons.</summary>
internal sealed class GarageFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GarageFixture(Action<KeyValueStore>? seed = null, IWallClock? clock = null, KeyValueStore? store = null, GameSettings? settings = null)
    {
        Store = store ?? new KeyValueStore();
        seed?.Invoke(Store);
        Log = new Log(console: false);
        Engine = new Engine(Store, Log, clock);
        GameContent.Install(Engine, settings);
        Engine.Scenes.LoadScene(GameContent.GarageScene);
        Frames(3);
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public Log Log { get; }
    public Scene Scene => Engine.ActiveScene;

    public VehicleSelectGarage Garage => Component<VehicleSelectGarage>("GarageView");
    public VehicleSelectShop Shop => Component<VehicleSelectShop>("ShopView");
    public T_Money Wallet => Component<T_Money>("Wallet");
    public CameraRotate Camera => Component<CameraRotate>("GarageCamera");

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    public GameObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the garage");

    private T Component<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Clicks a visible button by its label, as the player would, and lets a frame pass.</summary>
    public void Click(string label)
    {
        var button = Engine.Ui.FindButton(label) ?? throw new InvalidOperationException($"no visible button \"{label}\"");
        Assert.True(button.Click(), $"\"{label}\" did not take the click");
        Frames(1);
    }

    /// <summary>Clicks the list button at a position of the row that is showing (owned cars or the shop).</summary>
    public void ClickRow(List<ButtonLoader> row, int position)
    {
        Assert.True(row[position].Button!.Click());
        Frames(1);
    }

    /// <summary>The car instances now in the scene (roots tagged "Player").</summary>
    public List<GameObject> Cars()
    {
        var list = new List<GameObject>();
        foreach (var root in Scene.Roots)
            if (root.Tag == "Player" && !root.IsDestroyed && root.ActiveSelf) list.Add(root);
        return list;
    }

    public bool TextShown(string text) => Engine.Ui.AnyTextContains(text);

    public void Dispose() => Engine.Dispose();
}
