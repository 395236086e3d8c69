using System.Collections;
using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>The 3-2-1 on screen while the car stands in its spot. Switching it off stops it; on again starts at 3.</summary>
public sealed class ParkingTimer : Component
{
    public const int Seconds = 3;

    private static readonly ClassEvent s_onWin = new("ParkingTimer.OnWin");

    /// <summary>A countdown ran to its end: the car is parked.</summary>
    public static event Action? OnWin
    {
        add => s_onWin.Add(value);
        remove => s_onWin.Remove(value);
    }

    internal static ClassEvent OnWinEvent => s_onWin;

    public Label? Timer;
    public AudioSource? _audio;
    public AudioClip? _tickClip;

    private readonly WaitForSeconds _wait = new(1.0f);
    private TickClock? _ticks;

    protected override void OnEnable() => StartRoutine(Countdown());

    private IEnumerator Countdown()
    {
        _ticks ??= new TickClock(Time, _wait);
        _ticks.Start();
        int value = Seconds;
        int tick = 0;
        while (true)
        {
            if (Timer is not null) Timer.Text = Digits.Of(value);
            _audio?.PlayOneShot(_tickClip);
            value--;
            yield return _ticks.Until(++tick);
            if (value <= 0)
            {
                s_onWin.Raise(Log);
                GameObject.SetActive(false);
                yield break;
            }
        }
    }
}
