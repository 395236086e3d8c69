using CamberCity.Game.Core;

namespace CamberCity.Game.Missions;

/// <summary>The street-X clock: 40 seconds from the moment it is shown, then the run is lost.</summary>
public sealed class StreetXTimer : MissionCountdown
{
    public const int Seconds = 40;
    /// <summary>The last seconds tick audibly.</summary>
    public const int TickFrom = 5;

    private static readonly ClassEvent s_onLose = new("StreetXTimer.OnLose", EventLifetime.CityScene);

    /// <summary>The countdown reached 0.</summary>
    public static event Action? OnLose
    {
        add => s_onLose.Add(value);
        remove => s_onLose.Remove(value);
    }

    internal static ClassEvent OnLoseEvent => s_onLose;

    protected override int Length => Seconds;

    protected override bool TicksAt(int value) => value <= TickFrom;

    protected override void RaiseEnd() => s_onLose.Raise(Log);

    /// <summary>
    /// A fresh 40 seconds for the run under way. Whoever listens for the end still hears it: dropping the
    /// handlers here once made a restarted run impossible to lose (the mission's own lose panel went with them).
    /// No mission calls it; a scene may bind it to a button.
    /// </summary>
    public void RestartTimer()
    {
        // A clock already run out is shown again, which starts it from the top.
        if (!GameObject.ActiveInHierarchy) GameObject.SetActive(true);
        else RestartCountdown();
    }
}
