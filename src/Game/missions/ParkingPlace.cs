using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Missions;

/// <summary>
/// The marked spot. The car carries two small markers, "Front" and "Back"; with both inside, the countdown
/// runs, and either one leaving stops it.
/// </summary>
public sealed class ParkingPlace : Component
{
    public const string FrontTag = "Front";
    public const string BackTag = "Back";

    public bool FrontTrigger;
    public bool BackTrigger;
    public ParkingTimer? _timer;

    /// <summary>The painted outline on the ground; it turns to <see cref="ReadyColor"/> while the countdown runs.</summary>
    public MeshRenderer? _outline;
    public Color IdleColor = new(1f, 0.6f, 0.15f);
    public Color ReadyColor = new(0.2f, 1f, 0.35f);

    private Action? _stopTimer;

    protected override void OnEnable()
    {
        // The markers may have been inside when the spot was last switched off, and no leave is reported for
        // a spot that is off; flags kept from then would let one marker alone start the countdown.
        FrontTrigger = false;
        BackTrigger = false;
        Paint(false);
        _stopTimer ??= StopTimer;
        AbstractMission.OnMissionClose += _stopTimer;
    }

    protected override void OnDisable() => AbstractMission.OnMissionClose -= _stopTimer;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == FrontTag) FrontTrigger = true;
        else if (tag == BackTag) BackTrigger = true;
        if (FrontTrigger && BackTrigger)
        {
            if (_timer is null) Log.Error($"parking spot '{Name}' has no countdown; the car can never win here");
            else _timer.GameObject.SetActive(true);
            Paint(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == FrontTag) FrontTrigger = false;
        else if (tag == BackTag) BackTrigger = false;
        if (!FrontTrigger || !BackTrigger)
        {
            StopTimer();
            Paint(false);
        }
    }

    private void StopTimer() => _timer?.GameObject.SetActive(false);

    private void Paint(bool ready)
    {
        var m = _outline?.Material;
        if (m is null) return;
        var c = ready ? ReadyColor : IdleColor;
        m.Color = c;
        m.Emission = c;
    }
}
