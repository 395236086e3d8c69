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

    /// <summary>The settings the services were made with.</summary>
    public ServiceSettings Settings { get; }

    /// <summary>The local advertisement service (its creatives are the game's content to fill).</summary>
    public HouseAdService HouseAds { get; }

    /// <summary>The local push service, whose notifications are in-game pop-ups.</summary>
    public LocalPushNotifications LocalPush { get; }

    /// <summary>The local analytics file writer (writes nothing when the setting is off or there is no save folder).</summary>
    public JsonLinesAnalytics LocalAnalytics { get; }

    /// <summary>Advertisement mediation; the house advertisements unless a host puts another behind it.</summary>
    public IAdMediation Ads { get; set; }

    /// <summary>The offerwall; placements over the house advertisements by default.</summary>
    public IOfferwall Offerwall { get; set; }

    /// <summary>Push notifications; in-game pop-ups by default.</summary>
    public IPushNotifications Push { get; set; }

    /// <summary>Analytics; the JSON-lines file beside the save by default.</summary>
    public IAnalytics Analytics { get; set; }

    /// <summary>Closes the analytics file.</summary>
    public void Dispose() => LocalAnalytics.Dispose();
}
