namespace CamberCity.Platform.Services;

/// <summary>One notification: a title and a line of text.</summary>
public sealed record PushNotification(string Title, string Message);

/// <summary>
/// The push-notification port: initialisation between <see cref="BeginInit"/> and <see cref="EndInit"/> with the
/// application id, a handler for notifications the player opens, and posting a notification. Handlers run on the
/// main thread.
/// </summary>
public interface IPushNotifications
{
    /// <summary>Starts initialisation for an application id (a setting; may be empty for a local service).</summary>
    void BeginInit(string appId);

    /// <summary>Runs when the player opens (taps) a notification; null removes the handler.</summary>
    void SetNotificationOpenedHandler(Action<PushNotification>? handler);

    /// <summary>Whether the service asks the player for permission on its own at start. Set during initialisation.</summary>
    bool AutoPromptForPermission { get; set; }

    /// <summary>Whether an address a notification carries opens inside the game. Set during initialisation.</summary>
    bool InAppLaunchUrls { get; set; }

    /// <summary>Ends initialisation; notifications posted before it wait until then.</summary>
    void EndInit();

    /// <summary>Whether <see cref="EndInit"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Delivers a notification to the player.</summary>
    void Post(PushNotification notification);
}
