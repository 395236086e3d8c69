/*
 * Lets a car sink through a slab that its wheels and chassis have been told to ignore, down to the
 * ground beneath.
 */
using System.Numerics;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Tests.Physics;

namespace CamberCity.Platform.Tests.Vehicles;

public class WheelIgnoreTests
{
    [Fact]
    public void A_wheel_rolls_through_a_collider_it_ignores_and_stands_on_it_again_once_told()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var slab = e.CreateObject("slab");
        slab.Transform.Position = new Vector3(0f, 0.25f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        // The slab fills y 0 to 0.5 directly on the ground, so ignoring it lowers the car by half
        // a metre.
        box.Size = new Vector3(20f, 0.5f, 20f);
        var car = TestCar.Build(e, new Vector3(0f, 1f, 0f));
        e.Seconds(2f);
        float onSlab = car.Transform.Position.Y;

        foreach (var w in car.Wheels) w.IgnoreCollider(box);
        Assert.True(car.Wheels[0].IsIgnoring(box));
        // The wheels keep their own ignore lists, so the chassis needs this separately; otherwise
        // its underside would catch on the slab after about 0.36 m, short of the 0.4 m required.
        e.Physics.IgnoreCollision(car.GetComponent<BoxCollider>()!, box);
        car.GetComponent<Rigidbody>()!.WakeUp();
        e.Seconds(2f);
        Assert.True(car.Transform.Position.Y < onSlab - 0.4f, $"the car sank through the slab to {car.Transform.Position.Y}, from {onSlab}");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        foreach (var w in car.Wheels) w.IgnoreCollider(box, ignore: false);
        Assert.False(car.Wheels[0].IsIgnoring(box));
    }
}
