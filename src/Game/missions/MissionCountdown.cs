using System.Collections;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>
/// What the parking and street-X clocks share: from the moment the object is shown, whole seconds counted
/// down on a label with a tick sound, then the kind's end event, and the object switches itself off.
/// Switching it off stops it; on again starts from the top.
/// </summary>
public abstract class MissionCountdown : Component
{
    public Label? Timer;
    public AudioSource? _audio;
    public AudioClip? _tickClip;

    private readonly WaitForSeconds _wait = new(1.0f);
    private TickClock? _ticks;
    private Routine? _countdown;

    /// <summary>How many seconds the clock runs.</summary>
    protected abstract int Length { get; }

    /// <summary>Whether the second showing <paramref name="value"/> ticks audibly.</summary>
    protected virtual bool TicksAt(int value) => true;

    /// <summary>Raises the kind's event for a clock that ran to its end.</summary>
    protected abstract void RaiseEnd();

    protected override void OnEnable() => _countdown = StartRoutine(Countdown());

    /// <summary>Starts the clock again from the top, dropping the run under way.</summary>
    protected void RestartCountdown()
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        _ticks ??= new TickClock(Time, _wait);
        _ticks.Start();
        int value = Length;
        int tick = 0;
        while (true)
        {
            if (Timer is not null) Timer.Text = Digits.Of(value);
            if (TicksAt(value)) _audio?.PlayOneShot(_tickClip);
            value--;
            yield return _ticks.Until(++tick);
            if (value <= 0)
            {
                RaiseEnd();
                GameObject.SetActive(false);
                yield break;
            }
        }
    }
}
