/*
 * Makes cars straight from their templates, without opening the garage, and checks the tuning
 * components on them. CarTuningSlots serves as the reference: each switch must point at the very
 * renderers, rims and controller listed there. The first test covers this and the untouched look
 * for every car id, and the second tunes one of two identical cars and checks that the other keeps
 * its look.
 */
using CamberCity.Content.Cars;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tests.Tuning;

public class TuningSwitchesTests
{
    /// <summary>
    /// The ids come from the catalogue's count, from 0 up to one below it, so a car added there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (int id = 0; id < CarCatalog.CarCount; id++) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_carries_the_six_switches_filled_from_its_own_parts(int id)
    {
        using var game = new TunedGame();
        var car = game.Engine.Templates.Instantiate(CarCatalog.TemplateName(id))!;
        // The switches are read only after two frames, which gives the new car time to start and
        // fill them in.
        game.Frames(2);
        var slots = car.GetComponent<CarTuningSlots>()!;

        var paint = car.GetComponent<BodyColorSwitch>()!;
        // Identity matters here, not equality: a switch holding a different renderer would
        // recolour something other than this car's body.
        Assert.Same(slots.BodyRenderer, paint.CarBodyMesh);
        Assert.Same(slots.GlassRenderer, car.GetComponent<GlassColorSwitch>()!.CarGlassMesh);
        Assert.Same(slots.NeonRenderer, car.GetComponent<NeonSwitch>()!.carNeon);
        var rims = car.GetComponent<T_Rings>()!;
        for (int k = 0; k < T_Rings.RimCount; k++) Assert.Equal(slots.Rings[k], rims.Set(k)!);
        var loader = car.GetComponent<MaterialLoader>()!;
        Assert.Same(paint, loader._carBodyPaint);
        Assert.Equal(slots.Skins.Count, loader.MaterialsArray.Count);
        // Skins and loader entries are matched by index, so their order must agree as well as
        // their number.
        for (int k = 0; k < slots.Skins.Count; k++) Assert.Equal(slots.Skins[k].TakesPaint, loader.TakesPaint(k));
        Assert.Same(slots.Controller, car.GetComponent<UnderstateCar>()!.car);
        // The id is spelled differently from one component to another, hence the switch. Its last
        // arm gives -1, which no car has, so a type without an arm of its own fails.
        Assert.All(new Component[] { paint, car.GetComponent<GlassColorSwitch>()!, car.GetComponent<NeonSwitch>()!, rims, loader, car.GetComponent<UnderstateCar>()! },
            c => Assert.Equal(id, c switch
            {
                BodyColorSwitch p => p.CarID,
                GlassColorSwitch g => g.CarID,
                NeonSwitch n => n.CarID,
                T_Rings r => r.carID,
                MaterialLoader l => l.CarID,
                UnderstateCar u => u.CarID,
                _ => -1,
            }));

        // A fresh car: factory paint on the first skin, its own tint, no neon, rim 0 on all four wheels.
        Assert.Equal(slots.Skins[0].Material.Color, slots.BodyRenderer!.Materials[0].Color);
        // Showing the car is enough to store its factory paint; the red channel is checked as a
        // sample of it.
        Assert.Equal(slots.Skins[0].Material.Color.R, game.Store.GetFloat(SaveKeys.PerCar(id, SaveKeys.BodyRed)));
        Assert.True(slots.GlassRenderer!.Materials[0].Transparent);
        Assert.False(slots.Neon!.ActiveSelf);
        Assert.All(slots.Rings[0], o => Assert.True(o.ActiveSelf));
        for (int k = 1; k < T_Rings.RimCount; k++) Assert.All(slots.Rings[k], o => Assert.False(o.ActiveSelf));
        Assert.DoesNotContain(game.Log.Recent, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void Tuning_one_car_never_changes_another_of_the_same_model()
    {
        using var game = new TunedGame();
        var a = game.Engine.Templates.Instantiate(CarCatalog.TemplateName(2))!;
        var b = game.Engine.Templates.Instantiate(CarCatalog.TemplateName(2))!;
        // Both cars have started before the first is tuned, so a change seen on the second would
        // come from a shared material or object, not from what it read on starting.
        game.Frames(2);

        a.GetComponent<BodyColorSwitch>()!.SwithcColor(0, 1, 0);
        a.GetComponent<GlassColorSwitch>()!.SwitchAlpha(0.9f);
        a.GetComponent<NeonSwitch>()!.SetNeon(1, 0, 1, true);

        var sb = b.GetComponent<CarTuningSlots>()!;
        // The values given to the first car must differ from the model's defaults, or these checks
        // would fail with nothing shared.
        Assert.NotEqual(new Color(0, 1, 0), sb.BodyRenderer!.Materials[0].Color);
        Assert.NotEqual(0.9f, sb.GlassRenderer!.Materials[0].Color.A);
        Assert.False(sb.Neon!.ActiveSelf);
    }
}
