using System.Collections;
using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>The street-X clock: 40 seconds from the moment it is shown, then the run is lost.</summary>
public sealed class StreetXTimer : Component
{
    public const int Seconds = 40;
    /// <summary>The last seconds tick audibly.</summary>
    public const int TickFrom = 5;

    private static readonly ClassEvent s_onLose = new("StreetXTimer.OnLose");

    /// <summary>The countdown reached 0.</summary>
    public static event Action? OnLose
    {
        add => s_onLose.Add(value);
        remove => s_onLose.Remove(value);
    }

    internal static ClassEvent OnLoseEvent => s_onLose;

    public Label? Timer;
    public AudioSource? _audio;
    public AudioClip? _tickClip;

    private readonly WaitForSeconds _wait = new(1.0f);
    private TickClock? _ticks;
    private Routine? _countdown;

    protected override void OnEnable() => _countdown = StartRoutine(Countdown());

    /// <summary>
    /// A fresh 40 seconds that reports nothing at its end: every handler of <see cref="OnLose"/> is dropped.
    /// No mission calls it; a scene may bind it to a button.
    /// </summary>
    public void RestartTimer()
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
        s_onLose.Clear();
    }

    private IEnumerator Countdown()
    {
        _ticks ??= new TickClock(Time, _wait);
        _ticks.Start();
        int value = Seconds;
        int tick = 0;
        while (true)
        {
            if (Timer is not null) Timer.Text = Digits.Of(value);
            if (value <= TickFrom) _audio?.PlayOneShot(_tickClip);
            value--;
            yield return _ticks.Until(++tick);
            if (value <= 0)
            {
                s_onLose.Raise(Log);
                GameObject.SetActive(false);
                yield break;
            }
        }
    }
}
