using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>
/// One level in the garage's mission list: its name and reward, whether it is won, the best run, and the
/// way to it on the city map. Reads the save each time the list shows it.
/// </summary>
public sealed class MissionListEntry : Component
{
    private static readonly Color WonColor = Color.FromHex("#5BD873");

    /// <summary>The mission name: the zone's text and the key its win is kept under.</summary>
    public string _missionName = "";
    public int _reward;
    public Label? _rewardText;
    public Label? _statusText;
    public Label? _bestText;
    /// <summary>Marks the level the map is pointing at.</summary>
    public Image? _pickedMark;

    public bool IsWon => _missionName.Length > 0 && Store.GetInt(_missionName) == SaveKeys.FlagSet;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool won = IsWon;
        if (_rewardText is not null) _rewardText.Text = _reward.ToString("N0", CultureInfo.InvariantCulture);
        if (_statusText is not null)
        {
            _statusText.Text = won ? "Won" : "Not won";
            _statusText.Color = won ? WonColor : Color.FromHex("#A9B0BC");
        }
        if (_bestText is not null)
        {
            float best = BestTimes.BestTime(Store, _missionName);
            _bestText.Text = best > 0f ? BestTimes.Format(best) : "";
        }
        if (_pickedMark is not null)
            _pickedMark.Enabled = string.Equals(Store.GetString(SaveKeys.MapTarget), _missionName, StringComparison.Ordinal);
    }

    /// <summary>Makes this level the map's pick: the city shows its zone (even when won, for a replay) and the route there.</summary>
    public void PickOnMap() => Store.SetString(SaveKeys.MapTarget, _missionName);
}
