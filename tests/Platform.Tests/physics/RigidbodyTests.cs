using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Dropped_crate_lands_on_the_ground_rests_and_sleeps()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 3f, 0f));

        e.Seconds(0.5f);
        Assert.True(crate.Transform.Position.Y < 2.5f, "it falls");
        e.Seconds(3f);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.True(crate.IsSleeping);
    }
}
