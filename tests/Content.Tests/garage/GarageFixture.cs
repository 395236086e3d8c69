using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Garage;

/// <summary>The whole game headless, opened straight into the garage, with a hand on its buttons.</summary>
internal sealed class GarageFixture : HeadlessGame
{
    public GarageFixture(Action<KeyValueStore>? seed = null, IWallClock? clock = null, KeyValueStore? store = null, GameSettings? settings = null)
        : base(store, e => GameContent.Install(e, settings), seed, clock) => Open(GameContent.GarageScene, 3);

    public VehicleSelectGarage Garage => Component<VehicleSelectGarage>("GarageView");
    public VehicleSelectShop Shop => Component<VehicleSelectShop>("ShopView");
    public T_Money Wallet => Component<T_Money>("Wallet");
    public CameraRotate Camera => Component<CameraRotate>("GarageCamera");

    private T Component<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Clicks a visible button by its label, as the player would, and lets a frame pass.</summary>
    public void Click(string label) => Press(label, 1);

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
}
