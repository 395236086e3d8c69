using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>The completion screen: the share of the sixty missions won, as a bar and a whole percentage.</summary>
public sealed class ProgressLoader : Component
{
    public const int MissionCount = SaveKeys.LevelsPerKind * 3;

    public Image? _fillImage;
    public Label? _text;

    protected override void OnEnable()
    {
        int percent = Percent(Store);
        if (_fillImage is not null) _fillImage.FillAmount = percent / 100f;
        if (_text is not null) _text.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    public static int CountWon(IKeyValueStore store)
    {
        int count = 0;
        for (int n = 0; n < SaveKeys.LevelsPerKind; n++)
        {
            if (store.GetInt(SaveKeys.ParkourLevel(n)) == SaveKeys.FlagSet) count++;
            if (store.GetInt(SaveKeys.StreetXLevel(n)) == SaveKeys.FlagSet) count++;
            if (store.GetInt(SaveKeys.ParkingLevel(n)) == SaveKeys.FlagSet) count++;
        }
        return count;
    }

    /// <summary>Whole percent, truncated; computed in single precision as the screen always has.</summary>
    public static int Percent(IKeyValueStore store)
    {
        float percent = CountWon(store) / (float)MissionCount * 100f;
        return (int)percent;
    }
}
