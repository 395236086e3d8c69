using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Rewards;

/// <summary>One entry of a reward table: what it is called, how much money it pays, and its picture.</summary>
public sealed record Reward(string unit, int reward, Texture? sprite = null)
{
    /// <summary>What a day outside the row pays: nothing.</summary>
    public static readonly Reward None = new("", 0);
}
