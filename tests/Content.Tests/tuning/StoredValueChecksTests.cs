/*
 * Feeds unusable save values to a car and to the car selection, then checks the fallback and the
 * log. The first test makes the same car twice over one store, once with good values and once
 * after spoiling a key, and compares the two looks, so the first car must come before the
 * spoiling. The second starts a whole garage or city over a save whose selected car is unusable.
 */
using CamberCity.Content.Cars;
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.Tuning;

/// <summary>
/// A real car made from a save with one value that no game ever wrote: the car comes out with that value's
/// default, one log line names the key, and nothing throws.
/// </summary>
public class StoredValueChecksTests
{
    /// <summary>
    /// One car id serves the save keys, the template and the log check, so the three cannot drift
    /// apart.
    /// </summary>
    private const int Car = 2;

    /// <summary>
    /// Picks the setter the value is stored with, so a row can be wrong by its type as well as by
    /// its number.
    /// </summary>
    public enum Kind { Float, Int, Text }

    /// <summary>
    /// Each row is a key suffix, the type to store and the value as text. Some lie outside the
    /// range, such as a suspension of 10 or 0.01 where the slider runs from 0.23 to 0.3; some are
    /// not finite; others have the wrong type, such as an alpha of 1 stored as an int.
    /// </summary>
    public static TheoryData<string, Kind, string> BadValues() => new()
    {
        { SaveKeys.Suspension, Kind.Float, "10" },
        { SaveKeys.Suspension, Kind.Float, "0.01" },
        { SaveKeys.Suspension, Kind.Float, "NaN" },
        { SaveKeys.Suspension, Kind.Float, "Infinity" },
        { SaveKeys.Suspension, Kind.Text, "low" },
        { SaveKeys.Camber, Kind.Float, "NaN" },
        { SaveKeys.Camber, Kind.Float, "-Infinity" },
        { SaveKeys.Camber, Kind.Float, "90" },
        { SaveKeys.NeonG, Kind.Float, "5" },
        { SaveKeys.NeonB, Kind.Float, "-2" },
        { SaveKeys.NeonR, Kind.Float, "NaN" },
        { SaveKeys.NeonB, Kind.Text, "blue" },
        { SaveKeys.BodyRed, Kind.Float, "48" },
        { SaveKeys.BodyBlue, Kind.Float, "NaN" },
        { SaveKeys.GlassGreen, Kind.Float, "1.5" },
        { SaveKeys.Alpha, Kind.Float, "NaN" },
        { SaveKeys.Alpha, Kind.Int, "1" },
    };

    /// <summary>
    /// Parsing with the invariant culture reads "0.01" and "NaN" alike on any machine.
    /// </summary>
    private static void Seed(KeyValueStore store, string key, Kind kind, string value)
    {
        switch (kind)
        {
            case Kind.Float: store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Kind.Int: store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(key, value); break;
        }
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_tuning_value_that_cannot_be_right_reads_as_its_default_with_one_line_naming_the_key(string suffix, Kind kind, string value)
    {
        string key = SaveKeys.PerCar(Car, suffix);
        using var game = new TunedGame();
        // A bought neon, so its channels show; the paint keys are seeded at the car's first appearance.
        game.Store.SetFloat(SaveKeys.PerCar(Car, SaveKeys.NeonR), 0.9f);
        // The three neon channels are all different and above zero, so a channel that falls to 0
        // shows up, and so does a mix-up between them.
        game.Store.SetFloat(SaveKeys.PerCar(Car, SaveKeys.NeonG), 0.6f);
        game.Store.SetFloat(SaveKeys.PerCar(Car, SaveKeys.NeonB), 0.3f);
        game.Store.SetInt(SaveKeys.PerCar(Car, SaveKeys.NeonIsUsed), 1);
        // This look is the baseline, and making it also puts the paint keys in the store. Spoiling
        // a paint key earlier would change what the first car starts from.
        var before = Make(game);

        Seed(game.Store, key, kind, value);
        var look = Make(game);

        // The spoilt value reads as a missing one would: no stance stored, the glass's own tint, a channel of 0.
        var expected = suffix switch
        {
            SaveKeys.BodyRed => before with { Paint = before.Paint with { R = 0f } },
            SaveKeys.BodyBlue => before with { Paint = before.Paint with { B = 0f } },
            SaveKeys.NeonR => before with { Neon = before.Neon with { R = 0f } },
            SaveKeys.NeonG => before with { Neon = before.Neon with { G = 0f } },
            SaveKeys.NeonB => before with { Neon = before.Neon with { B = 0f } },
            _ => before,
        };
        Assert.Equal(expected, look);
        Assert.Equal(UnderstateCar.DefaultSuspension, look.Suspension);
        // Exactly one line may name the key across both cars, so a warning repeated by a second
        // reader of the same value fails the test.
        Assert.Single(game.Log.Recent, l => l.Contains($"save key '{key}'", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Recent, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// A record struct compares field by field and allows "with", so an expected look is the
    /// baseline with one channel replaced.
    /// </summary>
    private readonly record struct Look(float Suspension, float Camber, Color Paint, Color Glass, Color Neon);

    /// <summary>
    /// Makes a car, lets it start for two frames, copies out what it shows and destroys it, so the
    /// two cars being compared never stand in the scene together.
    /// </summary>
    private static Look Make(TunedGame game)
    {
        var car = game.Engine.Templates.Instantiate(CarCatalog.TemplateName(Car))!;
        game.Frames(2);
        var slots = car.GetComponent<CarTuningSlots>()!;
        var wheels = car.GetComponent<VehicleController>()!.Wheels;
        var stance = car.GetComponent<UnderstateCar>()!;
        // The look takes its stance from the component, so the wheels are checked here to have
        // really received the same numbers.
        Assert.All(wheels, w => Assert.Equal(stance.CurrentUnderstate, w.SuspensionDistance));
        Assert.All(wheels, w => Assert.Equal(stance.CurrentCamber, w.Camber));
        var neon = car.GetComponent<NeonSwitch>()!.NeonColor;
        var look = new Look(stance.CurrentUnderstate, stance.CurrentCamber, slots.BodyRenderer!.Materials[0].Color,
            slots.GlassRenderer!.Materials[0].Color, neon);
        game.Engine.Destroy(car);
        return look;
    }

    [Theory]
    [InlineData("garage", "text")]
    [InlineData("city", "text")]
    [InlineData("city", "negative")]
    public void A_selected_car_stored_as_no_car_id_shows_and_drives_car_0_with_a_line_naming_the_key(string scene, string stored)
    {
        void Seed(KeyValueStore s)
        {
            // Car 4 is owned, so showing car 0 cannot be put down to a missing purchase; only the
            // way the id is stored can cause it.
            s.SetInt(SaveKeys.CarOwned(4), SaveKeys.FlagSet);
            if (stored == "text") s.SetString(SaveKeys.CarId, "4");
            else s.SetInt(SaveKeys.CarId, -4);
        }
        using Testing.HeadlessGame game = scene == "garage" ? new Garage.GarageFixture(Seed) : new City.CityFixture(seed: Seed);

        // Both scenes are judged by their vehicles: car 0 must be among them and car 4 must not.
        var cars = game.Engine.FindObjectsOfType<VehicleController>();
        Assert.Contains(cars, c => c.GameObject.Name == CarTemplates.Name(0));
        Assert.DoesNotContain(cars, c => c.GameObject.Name == CarTemplates.Name(4));
        Assert.Contains(game.Log.Recent, l => l.Contains($"save key '{SaveKeys.CarId}'", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Recent, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
