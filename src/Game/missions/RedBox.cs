using CamberCity.Game.Core;

namespace CamberCity.Game.Missions;

/// <summary>A red box: -150.</summary>
public sealed class RedBox : SmashBox
{
    public const int Score = -150;

    private static readonly ClassEvent<int> s_onPlayerTrigger = new("RedBox.OnPlayerTrigger");

    /// <summary>A red box was smashed: its score change.</summary>
    public static event Action<int>? OnPlayerTrigger
    {
        add => s_onPlayerTrigger.Add(value);
        remove => s_onPlayerTrigger.Remove(value);
    }

    internal static ClassEvent<int> OnPlayerTriggerEvent => s_onPlayerTrigger;

    public override int ScoreChange => Score;
    protected override void RaisePlayerTrigger(int scoreChange) => s_onPlayerTrigger.Raise(Log, scoreChange);
}
