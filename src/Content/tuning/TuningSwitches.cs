using CamberCity.Content.Cars;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tuning;

/// <summary>
/// Puts the six tuning switches on a car template, each filled from the car's parts, so a car wears its
/// bought look wherever its template is used: garage, car shop, city.
/// </summary>
public static class TuningSwitches
{
    /// <summary>
    /// Adds paint, glass, neon, rims, skins and stance switches to <paramref name="carRoot"/>, in that order.
    /// Call it at the end of the car's builder, once the parts in <paramref name="slots"/> are all there and
    /// after the vehicle controller was added (the stance switch talks to it from the car's first frame).
    /// </summary>
    public static void Attach(GameObject carRoot, int carId, CarTuningSlots slots)
    {
        var paint = carRoot.AddComponent<BodyColorSwitch>();
        paint.CarBodyMesh = slots.BodyRenderer;
        paint.CarID = carId;

        var glass = carRoot.AddComponent<GlassColorSwitch>();
        glass.CarGlassMesh = slots.GlassRenderer;
        glass.CarID = carId;

        var neon = carRoot.AddComponent<NeonSwitch>();
        neon.carNeon = slots.NeonRenderer;
        neon.CarID = carId;

        var rims = carRoot.AddComponent<T_Rings>();
        rims.carID = carId;
        rims.Ring_0 = slots.Rings[0].ToArray();
        rims.Ring_1 = slots.Rings[1].ToArray();
        rims.Ring_2 = slots.Rings[2].ToArray();
        rims.Ring_3 = slots.Rings[3].ToArray();
        rims.Ring_4 = slots.Rings[4].ToArray();
        rims.Ring_5 = slots.Rings[5].ToArray();
        rims.Ring_6 = slots.Rings[6].ToArray();
        rims.Ring_7 = slots.Rings[7].ToArray();
        rims.Ring_8 = slots.Rings[8].ToArray();
        rims.Ring_9 = slots.Rings[9].ToArray();
        rims.Ring_10 = slots.Rings[10].ToArray();
        rims.Ring_11 = slots.Rings[11].ToArray();
        rims.Ring_12 = slots.Rings[12].ToArray();
        rims.Ring_13 = slots.Rings[13].ToArray();
        rims.Ring_14 = slots.Rings[14].ToArray();

        var skins = carRoot.AddComponent<MaterialLoader>();
        skins.CarBody = slots.BodyRenderer;
        skins._carBodyPaint = paint;
        skins.CarID = carId;
        skins.MaterialsArray = new List<Material>(slots.Skins.Count);
        skins.PaintableSkins = new List<bool>(slots.Skins.Count);
        foreach (var skin in slots.Skins)
        {
            skins.MaterialsArray.Add(skin.Material);
            skins.PaintableSkins.Add(skin.TakesPaint);
        }

        var stance = carRoot.AddComponent<UnderstateCar>();
        stance.CarID = carId;
        stance.car = slots.Controller;
    }
}
