namespace CamberCity.Game.Missions;

/// <summary>A yellow box: +450.</summary>
public sealed class YellowBox : SmashBox<YellowBox>
{
    public const int Score = 450;

    public override int ScoreChange => Score;
}
