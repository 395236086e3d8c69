using System.Numerics;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Tuning;

/// <summary>The whole game headless over a store that can outlive it (a restart is a new game on the same store).</summary>
internal sealed class TunedGame(KeyValueStore? store = null) : HeadlessGame(store, GameContent.Install)
{
    public void OpenGarage() => Open(GameContent.GarageScene, 6);

    public void Click(string label) => Press(label, 2);

    /// <summary>The one car in the garage's tuning view (or wherever the single player car is).</summary>
    public GameObject Car => Engine.FindObjectOfType<BodyColorSwitch>()?.GameObject ?? throw new InvalidOperationException("no car on display");

    public T Shop<T>() where T : TuningShop => Find<T>(Engine.ActiveScene) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Drags with the mouse from one canvas point to another over a few frames, as a player would.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        var input = Engine.Input;
        input.SetPointerPosition(from * Engine.Ui.Scale);
        Frames(1);
        input.SetPointerButton(PointerButton.Left, true);
        Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)frames) * Engine.Ui.Scale);
            Frames(1);
        }
        input.SetPointerButton(PointerButton.Left, false);
        Frames(2);
    }

    public static T? Find<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list.Count > 0 ? list[0] : null;
    }

    public static GameObject? FindObject(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindObject(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindObject(GameObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var found = FindObject(c, name);
            if (found is not null) return found;
        }
        return null;
    }
}
