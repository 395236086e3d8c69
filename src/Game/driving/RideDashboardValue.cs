using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Driving;

/// <summary>
/// The totals panel: drift, ground and air distance of the current car, read each time the panel opens
/// (it does not tick while open).
/// </summary>
public sealed class RideDashboardValue : Component
{
    public const string Unit = "<color=#FF9827>KM";

    public Label? _driftText;
    public Label? _driveText;
    public Label? _jumpText;

    protected override void OnEnable()
    {
        Show(_driftText, KilometersCounter.GetDriftValue(Store));
        Show(_driveText, KilometersCounter.GetDriveValue(Store));
        Show(_jumpText, KilometersCounter.GetJumpValue(Store));
    }

    public static string Format(float km) => km.ToString("F2", CultureInfo.CurrentCulture) + Unit;

    private void Show(Label? label, float km)
    {
        if (label is null)
        {
            Log.Warning($"RideDashboardValue on '{Name}' is missing a label");
            return;
        }
        label.Text = Format(km);
    }
}
