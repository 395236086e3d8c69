using CamberCity.Game.Core;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Tuning;

/// <summary>
/// A colour one car keeps in the save, one per-car key a channel (⟨car⟩ followed by the channel's text):
/// red, green and blue, and for a tint its opacity too. Paint, glass and neon each keep one.
/// </summary>
public sealed class StoredCarColor
{
    private readonly string _red, _green, _blue;
    private readonly string? _alpha;

    /// <param name="carId">The car whose colour it is.</param>
    /// <param name="red">The red channel's key text ("bodyred"), and so on.</param>
    /// <param name="alpha">The opacity's key text, or null for a colour stored without one.</param>
    public StoredCarColor(int carId, string red, string green, string blue, string? alpha = null)
    {
        _red = SaveKeys.PerCar(carId, red);
        _green = SaveKeys.PerCar(carId, green);
        _blue = SaveKeys.PerCar(carId, blue);
        _alpha = alpha is null ? null : SaveKeys.PerCar(carId, alpha);
    }

    /// <summary>The stored colour; a missing channel (and the opacity of a colour kept without one) comes from <paramref name="missing"/>.</summary>
    public Color Read(IKeyValueStore store, Color missing) => new(
        store.GetFloat(_red, missing.R),
        store.GetFloat(_green, missing.G),
        store.GetFloat(_blue, missing.B),
        _alpha is null ? missing.A : store.GetFloat(_alpha, missing.A));

    /// <summary>Stores red, green, blue and, when it is kept, the opacity, in that order.</summary>
    public void Write(IKeyValueStore store, Color c)
    {
        store.SetFloat(_red, c.R);
        store.SetFloat(_green, c.G);
        store.SetFloat(_blue, c.B);
        if (_alpha is not null) store.SetFloat(_alpha, c.A);
    }
}
