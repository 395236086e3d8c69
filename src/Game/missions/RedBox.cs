namespace CamberCity.Game.Missions;

/// <summary>A red box: -150.</summary>
public sealed class RedBox : SmashBox<RedBox>
{
    public const int Score = -150;

    public override int ScoreChange => Score;
}
