using CamberCity.Game.Core;

namespace CamberCity.Game.Missions;

/// <summary>A yellow box: +450.</summary>
public sealed class YellowBox : SmashBox
{
    public const int Score = 450;

    private static readonly ClassEvent<int> s_onPlayerTrigger = new("YellowBox.OnPlayerTrigger");

    /// <summary>A yellow box was smashed: its score change.</summary>
    public static event Action<int>? OnPlayerTrigger
    {
        add => s_onPlayerTrigger.Add(value);
        remove => s_onPlayerTrigger.Remove(value);
    }

    internal static ClassEvent<int> OnPlayerTriggerEvent => s_onPlayerTrigger;

    public override int ScoreChange => Score;
    protected override void RaisePlayerTrigger(int scoreChange) => s_onPlayerTrigger.Raise(Log, scoreChange);
}
