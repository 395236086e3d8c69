using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>On a not-enough-money panel: says how much the purchase that opened it lacked, each time it opens.</summary>
public sealed class ShortfallText : Component
{
    public T_Money? money;
    public Label? label;

    protected override void OnEnable()
    {
        if (money is null || label is null) return;
        int missing = money.LastShortfall;
        label.Text = missing > 0 ? "You need " + missing.ToString("N0", CultureInfo.InvariantCulture) + " more" : "";
    }
}
