using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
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

    /// <summary>
    /// The stored colour; a missing channel (and the opacity of a colour kept without one) comes from
    /// <paramref name="missing"/>, and so does a channel that holds no number from 0 to 1 (a hand-edited 5 showed
    /// as 1275 in the neon shop), with a log line naming its key the first time this colour reads it so.
    /// </summary>
    public Color Read(IKeyValueStore store, Color missing, ILog log) => new(
        Channel(store, _red, missing.R, log, 1),
        Channel(store, _green, missing.G, log, 2),
        Channel(store, _blue, missing.B, log, 4),
        _alpha is null ? missing.A : Channel(store, _alpha, missing.A, log, 8));

    // A car reads its colour more than once as it appears (its skin may repaint it); one line a key is enough.
    private int _reported;

    private float Channel(IKeyValueStore store, string key, float missing, ILog log, int bit)
    {
        var check = store.CheckFloat(key, 0f, 1f, out float value);
        if (check == StoredCheck.Good)
        {
            _reported &= ~bit;
            return value;
        }
        if (check == StoredCheck.Bad && (_reported & bit) == 0)
        {
            _reported |= bit;
            store.ReportBad(key, StoredValues.Text(0f, 1f), missing.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), log);
        }
        return missing;
    }

    /// <summary>Stores red, green, blue and, when it is kept, the opacity, in that order.</summary>
    public void Write(IKeyValueStore store, Color c)
    {
        store.SetFloat(_red, c.R);
        store.SetFloat(_green, c.G);
        store.SetFloat(_blue, c.B);
        if (_alpha is not null) store.SetFloat(_alpha, c.A);
    }
}
