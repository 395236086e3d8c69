using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Services;

/// <summary>
/// The offerwall the game ships with: each placement's content is a house interstitial from the same service,
/// ready <see cref="ServiceSettings.LoadSeconds"/> of real time after it is requested (when interstitials are on),
/// and used up by showing it. Closing it raises no mediation event: what an offerwall shows pays nothing.
/// </summary>
public sealed class LocalOfferwall : IOfferwall
{
    private readonly Engine _engine;
    private readonly HouseAdService _ads;

    internal LocalOfferwall(Engine engine, HouseAdService ads)
    {
        _engine = engine;
        _ads = ads;
    }

    /// <inheritdoc/>
    public IOfferwallPlacement CreatePlacement(string name) => new Placement(this, name);

    private sealed class Placement(LocalOfferwall wall, string name) : IOfferwallPlacement
    {
        private float _readyAt = float.NaN;

        public string Name { get; } = name;

        private float Now => wall._engine.Time.UnscaledTime;

        public bool IsContentReady => !float.IsNaN(_readyAt) && Now >= _readyAt;

        public void RequestContent()
        {
            if (!wall._ads.Settings.Interstitials)
            {
                wall._engine.Log.Info($"offerwall: placement '{Name}' gets no content; interstitials are off in the settings");
                return;
            }
            if (float.IsNaN(_readyAt)) _readyAt = Now + wall._ads.Settings.LoadSeconds;
        }

        public void ShowContent()
        {
            if (!IsContentReady)
            {
                wall._engine.Log.Warning($"offerwall: placement '{Name}' has no content ready; nothing is shown");
                return;
            }
            if (!wall._ads.ShowForPlacement(() => wall._engine.Log.Info($"offerwall: placement '{Name}' closed"))) return;
            _readyAt = float.NaN;
        }
    }
}
