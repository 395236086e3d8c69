using CamberCity.Platform.Objects;

namespace CamberCity.Game.Ads;

/// <summary>
/// The retry a lost run offers on its lose panel: a rewarded advertisement of the level-restart kind. Once it is
/// watched the run starts again (the mission hears <see cref="CityAdManager.OnRestartLevel"/>) and the panel goes.
/// </summary>
public sealed class RetryOffer : Component
{
    /// <summary>The city's manager; when unset, the one active in the scene is used.</summary>
    public CityAdManager? _adManager;

    private Action? _onRestart;

    protected override void OnEnable()
    {
        _onRestart ??= OnRestart;
        CityAdManager.OnRestartLevel += _onRestart;
    }

    protected override void OnDisable() => CityAdManager.OnRestartLevel -= _onRestart;

    /// <summary>Bound to the panel's retry button.</summary>
    public void WatchAd()
    {
        _adManager ??= Engine.FindObjectOfType<CityAdManager>();
        if (_adManager is null)
        {
            Log.Error($"lose panel '{Name}': there is no city advertisement manager; the retry cannot be offered");
            return;
        }
        _adManager.ShowRewarded((int)CityAdCallback.RestartlevelAction);
    }

    private void OnRestart() => GameObject.SetActive(false);
}
