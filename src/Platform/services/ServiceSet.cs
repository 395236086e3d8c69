using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Services;

/// <summary>
/// The engine's outside services: advertisement mediation, an offerwall, push notifications and analytics, each
/// behind its port. An engine starts with the local implementations, which work offline; a host may put another
/// adapter behind a port before the game starts.
/// </summary>
public sealed class ServiceSet : IDisposable
{
    internal ServiceSet(Engine engine, ServiceSettings settings, string? analyticsPath)
    {
        Settings = settings;
        HouseAds = new HouseAdService(engine, settings);
        LocalPush = new LocalPushNotifications(engine);
        LocalAnalytics = new JsonLinesAnalytics(analyticsPath, settings.Analytics, engine.Log, engine.WallClock, engine.MainThread);
        Ads = HouseAds;
        Offerwall = new LocalOfferwall(engine, HouseAds);
        Push = LocalPush;
        Analytics = LocalAnalytics;
    }

    public ServiceSettings Settings { get; }

    /// <summary>The local advertisement service (its creatives are the game's content to fill).</summary>
    public HouseAdService HouseAds { get; }

    /// <summary>The local push service, whose notifications are in-game pop-ups.</summary>
    public LocalPushNotifications LocalPush { get; }

    /// <summary>The local analytics file writer (writes nothing when the setting is off or there is no save folder).</summary>
    public JsonLinesAnalytics LocalAnalytics { get; }

    public IAdMediation Ads { get; set; }
    public IOfferwall Offerwall { get; set; }
    public IPushNotifications Push { get; set; }
    public IAnalytics Analytics { get; set; }

    public void Dispose() => LocalAnalytics.Dispose();
}
