using CamberCity.Game.Core;
using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Driving;

/// <summary>
/// The yard's screen: on foot a hint that changes to "Press F to drive" at the car's door; in the car the speed in
/// mph, the gear and the revs of the arcade car, a reverse marker while R has reverse engaged, and the keys.
/// Texts come from tables made once, so a moving needle costs no garbage.
/// </summary>
public sealed class YardHud : Component
{
    public const string WalkHint = "Walk to the car: W A S D, mouse to look, Shift to run";
    public const string EnterHint = "Press F to drive";
    public const string DriveHint = "F get out   R reverse   K upright   Space brake";
    public const string MouseHint = "Esc pauses and frees the mouse; click the view to take it back";
    // The hints as shown, with the keys the player bound; made again when the settings change.
    private string _enterHint = EnterHint;
    private string _driveHint = DriveHint;
    private Action? _onChanged;

    public GameManager? manager;
    public Car_Controller? car;
    public VehicleAudio? engine;
    public InputSystem? keys;

    public GameObject? footPanel;
    public Label? footText;
    public GameObject? drivePanel;
    public Label? speedText;
    public Label? gearText;
    public Image? revsFill;
    public GameObject? reverseMarker;

    private const int MaxShownSpeed = 299;
    private static readonly string[] SpeedTexts = Table(MaxShownSpeed + 1, i => i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] GearTexts = Table(40, i => "GEAR " + (i + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>The label of the keys line in the car, rewritten with the player's keys.</summary>
    public Label? driveKeysText;

    protected override void OnEnable()
    {
        _onChanged ??= Rewrite;
        PlayerSettings.OnChanged += _onChanged;
        Rewrite();
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) PlayerSettings.OnChanged -= _onChanged;
    }

    private void Rewrite()
    {
        _enterHint = KeyHint.Format(Input.Bindings, "Press {EnterCar} to drive");
        _driveHint = KeyHint.Format(Input.Bindings, "{EnterCar} get out   R reverse   K upright   {Handbrake} brake");
        if (driveKeysText is not null) driveKeysText.Text = _driveHint;
    }

    protected override void Update()
    {
        bool driving = manager is not null && manager.entered;
        if (footPanel is not null && footPanel.ActiveSelf == driving) footPanel.SetActive(!driving);
        if (drivePanel is not null && drivePanel.ActiveSelf != driving) drivePanel.SetActive(driving);
        if (!driving)
        {
            if (footText is not null) footText.Text = manager is not null && manager.canEnter ? _enterHint : WalkHint;
            return;
        }
        if (car is not null && speedText is not null)
            speedText.Text = SpeedTexts[Math.Clamp((int)MathF.Round(car.currentSpeed), 0, MaxShownSpeed)];
        if (engine is not null)
        {
            if (gearText is not null) gearText.Text = GearTexts[Math.Clamp(engine.currentGear, 0, GearTexts.Length - 1)];
            if (revsFill is not null) revsFill.FillAmount = Math.Clamp(engine.Revs, 0f, 1f);
        }
        bool reverse = keys is not null && keys.reversing;
        if (reverseMarker is not null && reverseMarker.ActiveSelf != reverse) reverseMarker.SetActive(reverse);
    }

    private static string[] Table(int n, Func<int, string> text)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = text(i);
        return t;
    }
}
