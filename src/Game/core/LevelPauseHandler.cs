using System.Collections;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Core;

/// <summary>Freezes the game for a moment behind an overlay while a level gets ready.</summary>
public sealed class LevelPauseHandler : Component
{
    public const float PauseSeconds = 1.5f;

    public GameObject? LevelLoader;

    public void StartPause() => StartRoutine(Pause());

    private IEnumerator Pause()
    {
        LevelLoader?.SetActive(true);
        Time.TimeScale = 0f;
        yield return new WaitForSecondsRealtime(PauseSeconds);
        Time.TimeScale = 1f;
        LevelLoader?.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A pause cut short by a scene switch must not leave the game frozen.
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
    }
}
