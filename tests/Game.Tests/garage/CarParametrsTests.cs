/*
 * Checks that a car's figures reach the parameter panel as whole numbers, and that a null car
 * leaves the panel alone. Build makes a scene with one car and one panel and hands both back once
 * they are awake; the tests then compare the car's figures, call SetValue and read the labels and
 * sliders. The truncation rule is also tested without a scene, through the static Truncate.
 */
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Garage;

public class CarParametrsTests
{
    /// <summary>
    /// Returns objects that are created inside the scene callback: the locals start as null and are
    /// filled when LoadScene and the following frame have run it. Returning before that would hand
    /// null to the tests.
    /// </summary>
    private static (CarParametrs car, CarParametrsLoad panel) Build(float mass, float maxSpeed, float antiRoll, float counterSteer)
    {
        var game = new GameFixture();
        CarParametrs car = null!;
        CarParametrsLoad panel = null!;
        game.Engine.Scenes.Register("P", scene =>
        {
            var root = scene.CreateObject("Car");
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var vc = root.AddComponent<VehicleController>();
            vc.Mass = mass;
            vc.MaxSpeedKmh = maxSpeed;
            vc.FrontAntiRoll = antiRoll;
            vc.CounterSteerFactor = counterSteer;
            // The references are assigned after AddComponent, so the figures must not be read
            // until the callback has finished; a read during AddComponent would find no
            // controller.
            car = root.AddComponent<CarParametrs>();
            car.car = vc;
            car.body = body;
            body.Mass = mass;

            var p = scene.CreateObject("Panel");
            panel = p.AddComponent<CarParametrsLoad>();
            // These three limits become the sliders' MaxValue, which the first test checks after
            // SetValue.
            panel._maxWeight = 2500;
            panel._maxSpeed = 360;
            panel._maxMobility = 10000;
            panel._weightSlider = p.CreateChild("w").AddComponent<Slider>();
            panel._speedSlider = p.CreateChild("s").AddComponent<Slider>();
            panel._mobilitySlider = p.CreateChild("m").AddComponent<Slider>();
            panel._weihtText = p.CreateChild("wt").AddComponent<Label>();
            panel._speedText = p.CreateChild("st").AddComponent<Label>();
            panel._mobilityText = p.CreateChild("mt").AddComponent<Label>();
        });
        game.Engine.Scenes.LoadScene("P");
        game.Frames(1);
        return (car, panel);
    }

    /// <summary>
    /// The fractions separate truncation from rounding: 1999.99 must read 1999kg, where rounding
    /// would give 2000kg. Mobility is anti-roll times counter-steer, so 5200 × 0.62 gives 3224.
    /// </summary>
    [Theory]
    [InlineData(980.6f, 240f, 6000f, 0.5f, "980kg", "240km", "3000l.s.")]
    [InlineData(1999.99f, 180.9f, 5200f, 0.62f, "1999kg", "180km", "3224l.s.")]
    [InlineData(1200f, 339.5f, 9500f, 0.95f, "1200kg", "339km", "9025l.s.")]
    public void Figures_AreReadWhenTheCarWakes_AndShownTruncated(float mass, float speed, float antiRoll, float counter,
        string weightText, string speedText, string mobilityText)
    {
        var (car, panel) = Build(mass, speed, antiRoll, counter);
        Assert.Equal(mass, car.Weight);
        Assert.Equal(speed, car.MaxSpeed);
        Assert.Equal(antiRoll * counter, car.Mobility, 2);

        panel.SetValue(car);

        Assert.Equal(weightText, panel._weihtText!.Text);
        Assert.Equal(speedText, panel._speedText!.Text);
        Assert.Equal(mobilityText, panel._mobilityText!.Text);
        Assert.Equal(car._weight, panel._weightSlider!.Value);
        Assert.Equal(car._maxSpeed, panel._speedSlider!.Value);
        Assert.Equal(2500f, panel._weightSlider.MaxValue);
        Assert.Equal(360f, panel._speedSlider.MaxValue);
        Assert.Equal(10000f, panel._mobilitySlider!.MaxValue);
    }

    /// <summary>
    /// Besides dropping the fraction, the conversion must give defined results for input an int
    /// can't hold: NaN becomes 0 and 1e12 stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(980.6f, 980)]
    [InlineData(980.99f, 980)]
    [InlineData(-2.7f, -2)] // toward zero, not down
    [InlineData(float.NaN, 0)]
    [InlineData(1e12f, int.MaxValue)]
    public void Truncate_GoesTowardZero(float value, int expected) => Assert.Equal(expected, CarParametrs.Truncate(value));

    [Fact]
    public void ShowingNothing_LeavesThePanelAsItWas_AndSaysSo()
    {
        // A real car is shown first so that there is text to preserve; after the null call the
        // label must still read 1000kg, and the log must carry the message.
        var (car, panel) = Build(1000f, 200f, 6000f, 0.5f);
        panel.SetValue(car);
        panel.SetValue(null);
        Assert.Equal("1000kg", panel._weihtText!.Text);
        Assert.True(((CamberCity.Platform.Diagnostics.Log)car.Engine.Log).Contains("no car parameters to show"));
    }
}
