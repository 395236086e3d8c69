using System.Collections;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Missions;

/// <summary>A pop-up (the fine, not enough money) that takes itself away after a moment on screen.</summary>
public sealed class MissionNotice : Component
{
    public float HoldSeconds = 2.5f;

    protected override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        GameObject.SetActive(false);
    }
}
