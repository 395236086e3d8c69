using CamberCity.Platform.Objects;

namespace CamberCity.Game.Ads;

/// <summary>The look of a reward button: its lock and its underline. It does nothing itself.</summary>
public sealed class RewardButton : Component
{
    public GameObject? Lock;
    public GameObject? Underline;
}
