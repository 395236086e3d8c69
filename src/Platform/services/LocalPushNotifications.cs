using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Services;

/// <summary>
/// The push notifications the game ships with: nothing leaves the machine; a posted notification slides in at the
/// top of the window as a pop-up, stays a few seconds (real time) and slides away; clicking it counts as opening
/// it. Pop-ups posted while one is shown wait their turn; ones posted before <see cref="EndInit"/> wait for it.
/// </summary>
public sealed class LocalPushNotifications : IPushNotifications
{
    /// <summary>Real seconds a pop-up stays fully in view.</summary>
    public const float HoldSeconds = 3f;
    /// <summary>Real seconds a pop-up takes to slide in, and again to slide out.</summary>
    public const float SlideSeconds = 0.3f;

    private readonly Engine _engine;
    private readonly Queue<PushNotification> _waiting = new();
    private Action<PushNotification>? _opened;
    private PushPopup? _popup;
    private bool _initialising;

    internal LocalPushNotifications(Engine engine) => _engine = engine;

    /// <summary>The application id it was started with (local pop-ups need none).</summary>
    public string AppId { get; private set; } = "";

    /// <inheritdoc/>
    public bool AutoPromptForPermission { get; set; } = true;

    /// <inheritdoc/>
    public bool InAppLaunchUrls { get; set; } = true;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The notification on screen, or null.</summary>
    public PushNotification? Showing => _popup is { IsOpen: true } p ? p.Notification : null;

    /// <summary>Notifications waiting for their turn on screen.</summary>
    public int Waiting => _waiting.Count;

    private ILog Log => _engine.Log;

    /// <inheritdoc/>
    public void BeginInit(string appId)
    {
        AppId = appId ?? "";
        _initialising = true;
        if (AppId.Length == 0) Log.Info("push notifications: no application id is set; local pop-ups need none");
    }

    /// <inheritdoc/>
    public void SetNotificationOpenedHandler(Action<PushNotification>? handler) => _opened = handler;

    /// <inheritdoc/>
    public void EndInit()
    {
        if (!_initialising) Log.Warning("push notifications: initialisation ended without a beginning; starting anyway");
        _initialising = false;
        IsInitialized = true;
        Log.Info("push notifications: local pop-ups ready");
        ShowNext();
    }

    /// <inheritdoc/>
    public void Post(PushNotification notification)
    {
        _waiting.Enqueue(notification);
        if (IsInitialized) ShowNext();
    }

    /// <summary>The player clicked the pop-up: it goes, and the opened handler hears of it.</summary>
    internal void Opened(PushNotification n)
    {
        try
        {
            _opened?.Invoke(n);
        }
        catch (Exception e)
        {
            Log.Error($"push notifications: the opened handler failed on \"{n.Title}\": {e.GetType().Name}: {e.Message}");
        }
    }

    internal void ShowNext()
    {
        if (_popup is { IsOpen: true } || _waiting.Count == 0) return;
        _popup ??= PushPopup.Create(_engine, this);
        _popup.Open(_waiting.Dequeue());
    }
}

/// <summary>The pop-up a local notification is shown in, kept across scenes above everything but advertisements.</summary>
internal sealed class PushPopup : Component
{
    public const int SortOrder = 600;
    private const float Width = 760f, Height = 124f, Top = 32f;

    private LocalPushNotifications _service = null!;
    private UIRect _panel = null!;
    private Label _title = null!;
    private Label _message = null!;
    private float _age;

    public bool IsOpen { get; private set; }
    public PushNotification? Notification { get; private set; }

    public static PushPopup Create(Engine engine, LocalPushNotifications service)
    {
        var root = engine.Scenes.Persistent.CreateObject("PushNotifications");
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var popup = root.AddComponent<PushPopup>();
        popup._service = service;

        var panel = root.CreateChild("Notification");
        popup._panel = panel.AddComponent<UIRect>().At(0, Top, Width, Height, 0.5f, 0f);
        var face = panel.AddComponent<Image>();
        face.Style = ImageStyle.Panel;
        face.Outline = Color.Accent.WithAlpha(0.8f);
        var button = panel.AddComponent<Button>();
        button.NormalColor = face.Color;
        button.OnClick.AddListener(popup.Click);
        var bell = panel.CreateChild("Bell");
        bell.AddComponent<UIRect>().At(24, 0, 64, 64, 0f, 0.5f);
        var dot = bell.AddComponent<Image>();
        dot.Style = ImageStyle.Circle;
        dot.Color = Color.Accent;
        dot.RaycastTarget = false;
        popup._title = Line(panel, "Label", 108, 18, 40, true);
        popup._message = Line(panel, "Message", 108, 66, 30, false);
        return popup;
    }

    private static Label Line(GameObject panel, string name, float x, float y, float size, bool bold)
    {
        var o = panel.CreateChild(name);
        o.AddComponent<UIRect>().At(x, y, Width - x - 24, size + 8, 0f, 0f);
        var l = o.AddComponent<Label>();
        l.FontSize = size;
        l.Bold = bold;
        l.Align = TextAlign.Left;
        l.Color = bold ? Color.White : new Color(1, 1, 1, 0.75f);
        return l;
    }

    public void Open(PushNotification n)
    {
        Notification = n;
        _title.Text = n.Title;
        _message.Text = n.Message;
        _age = 0f;
        IsOpen = true;
        Place();
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        _age += Time.UnscaledDeltaTime;
        Place();
        if (_age >= LocalPushNotifications.SlideSeconds * 2f + LocalPushNotifications.HoldSeconds) Finish(opened: false);
    }

    // Slides down from above the window, holds, and slides back up.
    private void Place()
    {
        float slide = LocalPushNotifications.SlideSeconds, hold = LocalPushNotifications.HoldSeconds;
        float t = _age < slide ? _age / slide : _age < slide + hold ? 1f : 1f - (_age - slide - hold) / slide;
        t = Math.Clamp(t, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        _panel.AnchoredPosition = new Vector2(0f, -Height - 8f + (Top + Height + 8f) * eased);
    }

    private void Click() => Finish(opened: true);

    private void Finish(bool opened)
    {
        if (!IsOpen) return;
        IsOpen = false;
        var n = Notification!;
        GameObject.SetActive(false);
        if (opened) _service.Opened(n);
        _service.ShowNext();
    }
}
