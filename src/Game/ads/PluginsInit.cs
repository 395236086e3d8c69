using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;

namespace CamberCity.Game.Ads;

/// <summary>
/// Starts the push-notification and analytics services once, when the game starts. The application ids are
/// settings the scene fills from the game's settings; none is built into the code.
/// </summary>
public sealed class PluginsInit : Component
{
    public string _pushAppID = "";
    public string _analyticsAppID = "";

    private static readonly AnalyticsConfig Config = new()
    {
        CrashReporting = true,
        Logging = true,
        LogLevel = AnalyticsLogLevel.Verbose,
    };

    protected override void Start()
    {
        var push = Engine.Services.Push;
        if (push.IsInitialized) Log.Info("PluginsInit: push notifications are already started");
        else
        {
            push.BeginInit(_pushAppID);
            push.SetNotificationOpenedHandler(HandleNotificationOpened);
            push.AutoPromptForPermission = false;
            push.InAppLaunchUrls = false;
            push.EndInit();
        }

        var analytics = Engine.Services.Analytics;
        if (analytics.IsStarted) Log.Info("PluginsInit: analytics is already started");
        else analytics.Start(_analyticsAppID, Config);
    }

    /// <summary>A notification the player opened: nothing to do, opening the game was the point.</summary>
    public static void HandleNotificationOpened(PushNotification notification)
    {
    }

    /// <summary>The answer to the permission prompt. Kept for when the prompt is asked for; it is not registered.</summary>
    public static void HandlePermissionAnswer(bool accepted)
    {
    }
}
