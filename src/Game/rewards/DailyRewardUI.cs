using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>One day card of the daily row: the lock shows on a claimed day, the underline on the one to claim.</summary>
public sealed class DailyRewardUI : Component
{
    public bool showRewardName;
    public Label? textDay;
    public Label? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public Color colorClaim = Color.Accent;
    public Color colorUnclaimed = Color.White;
    public GameObject? Lock;
    public GameObject? Underline;
    public int day;
    public Reward? reward;
    public DailyRewardState state;

    /// <summary>Shows <see cref="state"/>: the indicators, and the background's colour and outline.</summary>
    public void Refresh()
    {
        switch (state)
        {
            case DailyRewardState.UNCLAIMED_AVAILABLE:
                Lock?.SetActive(false);
                Underline?.SetActive(true);
                break;
            case DailyRewardState.UNCLAIMED_UNAVAILABLE:
                Lock?.SetActive(false);
                Underline?.SetActive(false);
                break;
            default:
                Lock?.SetActive(true);
                Underline?.SetActive(false);
                break;
        }
        if (imageRewardBackground is null) return;
        imageRewardBackground.Color = state == DailyRewardState.CLAIMED ? colorClaim : colorUnclaimed;
        imageRewardBackground.Outline = state == DailyRewardState.UNCLAIMED_AVAILABLE ? Color.Accent : null;
    }
}
