using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Cars;

/// <summary>The game's content installed on a headless engine, with nothing loaded: a place to build single cars.</summary>
internal sealed class CarFixture() : HeadlessGame(install: GameContent.Install)
{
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
}
