using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// The driving read-out at the bottom of the screen: speed in km/h, the gear and a rev bar, from the
/// city's dashboard. Texts are taken from tables built once, so a running needle costs no garbage.
/// </summary>
public sealed class SpeedometerHud : Component
{
    private const int MaxShownSpeed = 999;
    private const int RpmStep = 100;
    private const int MaxShownRpm = 20000;

    public VehicleDashboard? Dashboard;
    public Label? SpeedText;
    public Label? GearText;
    public Label? RpmText;
    /// <summary>The rev bar; its fill goes from idle to <see cref="RedlineRpm"/>.</summary>
    public Image? RpmFill;
    public float RedlineRpm = 7000f;

    private static readonly string[] SpeedTexts = BuildTable(MaxShownSpeed + 1, i => i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] RpmTexts = BuildTable(MaxShownRpm / RpmStep + 1, i => (i * RpmStep).ToString("N0", CultureInfo.InvariantCulture) + " rpm");
    private static readonly string[] GearTexts = BuildTable(10, i => i.ToString(CultureInfo.InvariantCulture));

    private bool _warned;

    protected override void Update()
    {
        if (Dashboard is null)
        {
            if (!_warned) Log.Warning($"SpeedometerHud on '{Name}' has no dashboard to show");
            _warned = true;
            return;
        }
        int speed = Math.Clamp((int)MathF.Round(MathF.Abs(Dashboard.SpeedKmh)), 0, MaxShownSpeed);
        if (SpeedText is not null) SpeedText.Text = SpeedTexts[speed];
        if (GearText is not null) GearText.Text = GearLabel(Dashboard.Gear);
        float rpm = MathF.Max(0f, Dashboard.Rpm);
        if (RpmText is not null) RpmText.Text = RpmTexts[Math.Clamp((int)(rpm / RpmStep + 0.5f), 0, RpmTexts.Length - 1)];
        if (RpmFill is not null) RpmFill.FillAmount = RedlineRpm > 0f ? rpm / RedlineRpm : 0f;
    }

    /// <summary>"R" below first gear, "N" for neutral, the number otherwise.</summary>
    public static string GearLabel(int gear) => gear switch
    {
        < 0 => "R",
        0 => "N",
        < 10 => GearTexts[gear],
        _ => "9+",
    };

    private static string[] BuildTable(int n, Func<int, string> text)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = text(i);
        return t;
    }
}
