using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;

namespace CamberCity.Content.Tests.Cars;

/// <summary>The game's content installed on a headless engine, with nothing loaded: a place to build single cars.</summary>
internal sealed class CarFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public CarFixture()
    {
        Store = new KeyValueStore();
        Log = new Log(console: false);
        Engine = new Engine(Store, Log);
        GameContent.Install(Engine);
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public Log Log { get; }

    public GameObject Car(int id, Vector3? at = null) =>
        Engine.Templates.Instantiate(CamberCity.Content.Cars.CarCatalog.TemplateName(id), at ?? Vector3.Zero, Quaternion.Identity)
        ?? throw new InvalidOperationException("no template for car " + id);

    /// <summary>A large flat static floor with its top at y = 0.</summary>
    public void Ground()
    {
        var g = Engine.CreateObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
    }

    public void Seconds(float s)
    {
        int frames = (int)MathF.Ceiling(s / Frame);
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void Dispose() => Engine.Dispose();
}
