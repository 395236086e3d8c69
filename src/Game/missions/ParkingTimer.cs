using CamberCity.Game.Core;

namespace CamberCity.Game.Missions;

/// <summary>The 3-2-1 on screen while the car stands in its spot. Switching it off stops it; on again starts at 3.</summary>
public sealed class ParkingTimer : MissionCountdown
{
    public const int Seconds = 3;

    private static readonly ClassEvent s_onWin = new("ParkingTimer.OnWin", EventLifetime.CityScene);

    /// <summary>A countdown ran to its end: the car is parked.</summary>
    public static event Action? OnWin
    {
        add => s_onWin.Add(value);
        remove => s_onWin.Remove(value);
    }

    internal static ClassEvent OnWinEvent => s_onWin;

    protected override int Length => Seconds;

    protected override void RaiseEnd() => s_onWin.Raise(Log);
}
