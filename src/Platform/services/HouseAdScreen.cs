/*
 * Shows one full-screen advertisement at a time, over and over on the same set of UI parts. Create
 * builds the parts once, inactive; Open then fills them from a creative, resets the run's state,
 * holds game time and activates the object. Update moves the countdown on and ends an interstitial
 * by itself, while a rewarded advertisement stays up until Close. IsOpen ties it together: it is
 * set along with the time hold and cleared just before the release, so Close and OnDisable can't
 * both release one hold.
 */
using System.Globalization;
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Services;

/// <summary>
/// The full-screen face of a house advertisement: a canvas above everything that blocks the game below it, the
/// advertisement's picture and lines, a countdown on real time, a progress bar and the close button. It lives among
/// the objects kept across scenes, so a scene switch does not cut an advertisement short.
/// </summary>
internal sealed class HouseAdScreen : Component
{
    public const int SortOrder = 500;
    public const string SkipLabel = "Skip";
    public const string CloseLabel = "Close";

    /// <summary>
    /// Holds "0" to "60", so a countdown of a minute or less takes its number text from here; 61
    /// and up are formatted when shown.
    /// </summary>
    private static readonly string[] Digits = MakeDigits(61);
    // Pictures are drawn small; more than about two and a half times their size only blurs them.
    private static readonly Vector2 MaxPicture = new(600f, 400f);

    /// <summary>
    /// Create sets the service and Build the parts straight after the component is added, so the
    /// null! values are gone before Open can run.
    /// </summary>
    private HouseAdService _service = null!;
    private Image _cover = null!;
    private Image _glow = null!;
    private Image _picture = null!;
    private UIRect _pictureRect = null!;
    private Label _headline = null!;
    private Label _body = null!;
    private Label _tagline = null!;
    private Label _seconds = null!;
    private GameObject _countdown = null!;
    private Label _status = null!;
    private Image _progress = null!;
    private Button _close = null!;
    private Label _closeLabel = null!;

    private float _elapsed;
    private float _length;
    /// <summary>
    /// The whole second now on display. SecondsLeft is never negative, so -1 matches no real value
    /// and forces the next ShowProgress to write its texts.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Set once a rewarded advertisement has run its full length. From then on ShowProgress leaves
    /// the texts alone, Update doesn't raise completion again, and Close doesn't log a lost reward.
    /// </summary>
    private bool _earned;
    private bool _raiseEvents;
    private Action? _onClosed;

    public bool IsOpen { get; private set; }
    public AdKind Kind { get; private set; }
    public float SecondsLeft => MathF.Max(0f, _length - _elapsed);

    public static HouseAdScreen Create(Engine engine, HouseAdService service)
    {
        var root = engine.Scenes.Persistent.CreateObject("HouseAdvertisement");
        // Built switched off, so nothing wakes before every part is in place.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.BlocksInputBelow = true;
        var screen = root.AddComponent<HouseAdScreen>();
        screen._service = service;
        screen.Build(root);
        return screen;
    }

    private void Build(GameObject root)
    {
        var cover = Part(root, "Cover");
        cover.AddComponent<UIRect>().Stretch();
        _cover = cover.AddComponent<Image>();

        // A lit stage for the picture, in the advertisement's own colour.
        var glow = Place(cover, "Stage", 0, -130, 1100, 560, 0.5f, 0.5f);
        _glow = glow.AddComponent<Image>();
        _glow.Style = ImageStyle.Rounded;
        _glow.CornerRadius = 48f;
        _glow.RaycastTarget = false;

        var tag = Place(cover, "AdTag", 32, 32, 92, 48, 0f, 0f);
        var tagFace = tag.AddComponent<Image>();
        tagFace.Style = ImageStyle.Rounded;
        tagFace.CornerRadius = 10f;
        tagFace.Color = Color.Accent;
        Text(tag, "AD", 0, 0, 92, 48, 30, 0.5f, 0.5f, Color.FromHex("#1A1206"), bold: true).Shadow = false;
        Text(cover, "Camber City · house advertisement", 140, 32, 700, 48, 28, 0f, 0f, new Color(1, 1, 1, 0.7f), align: TextAlign.Left);

        _countdown = Place(cover, "Countdown", -260, 24, 88, 88, 1f, 0f);
        var disc = _countdown.AddComponent<Image>();
        disc.Style = ImageStyle.Circle;
        disc.Color = new Color(0f, 0f, 0f, 0.45f);
        disc.Outline = Color.White.WithAlpha(0.8f);
        _seconds = Text(_countdown, "", 0, 0, 88, 88, 44, 0.5f, 0.5f, Color.White, bold: true);

        var close = Place(cover, "CloseButton", -32, 32, 200, 72, 1f, 0f);
        var closeFace = close.AddComponent<Image>();
        closeFace.Style = ImageStyle.Rounded;
        closeFace.CornerRadius = 12f;
        closeFace.Color = Color.FromHex("#2B2F3A");
        _close = close.AddComponent<Button>();
        _close.NormalColor = closeFace.Color;
        _close.IsBack = true;
        _closeLabel = Text(close, SkipLabel, 0, 0, 184, 72, 32, 0.5f, 0.5f, Color.White, bold: true, name: "Label");
        // Skip and Close are the same button and handler; only the label changes, and _earned
        // tells whether the reward was reached.
        _close.OnClick.AddListener(Close);

        // Takes the largest allowed size here; Open shrinks the rectangle to each picture's
        // proportions.
        var picture = Place(cover, "Picture", 0, -130, MaxPicture.X, MaxPicture.Y, 0.5f, 0.5f);
        _pictureRect = picture.GetComponent<UIRect>()!;
        _picture = picture.AddComponent<Image>();
        _picture.RaycastTarget = false;

        _headline = Text(cover, "", 0, 200, 1700, 96, 76, 0.5f, 0.5f, Color.White, bold: true);
        _body = Text(cover, "", 0, 280, 1600, 56, 36, 0.5f, 0.5f, new Color(1, 1, 1, 0.8f));
        _tagline = Text(cover, "", 0, 350, 1200, 56, 38, 0.5f, 0.5f, Color.Accent, bold: true);

        var track = Place(cover, "Progress", 0, -56, 1200, 14, 0.5f, 1f);
        var trackFace = track.AddComponent<Image>();
        trackFace.Style = ImageStyle.Rounded;
        trackFace.CornerRadius = 7f;
        trackFace.Color = new Color(1, 1, 1, 0.18f);
        var fill = Place(track, "Fill", 0, 0, 1200, 14, 0f, 0.5f);
        _progress = fill.AddComponent<Image>();
        _progress.Style = ImageStyle.Rounded;
        _progress.CornerRadius = 7f;
        _progress.RaycastTarget = false;
        _status = Text(cover, "", 0, -84, 1200, 48, 32, 0.5f, 1f, Color.White);
    }

    /// <summary>
    /// Expects no advertisement to be open, which HouseAdService.Open checks first: each call takes
    /// a time hold, and one closing gives back just one.
    /// </summary>
    public void Open(AdKind kind, HouseAdCreative creative, float seconds, bool raiseEvents, Action? onClosed)
    {
        Kind = kind;
        // The floor of 0.1 s keeps the division in ShowProgress away from zero when the setting is
        // 0 or negative.
        _length = MathF.Max(0.1f, seconds);
        _elapsed = 0f;
        _shownSecond = -1;
        _earned = false;
        _raiseEvents = raiseEvents;
        _onClosed = onClosed;

        var accent = creative.Accent;
        // Keeps a trace of the accent on a near-black base: a red channel of 1 gives 0.19 and one
        // of 0 gives 0.03, so even a black accent leaves a faint blue tint.
        _cover.Color = new Color(accent.R * 0.16f + 0.03f, accent.G * 0.16f + 0.035f, accent.B * 0.16f + 0.05f, 1f);
        _glow.Color = accent.WithAlpha(0.14f);
        _progress.Color = accent;
        _headline.Text = creative.Headline;
        _body.Text = creative.Body;
        _tagline.Text = creative.Tagline;
        _picture.Texture = creative.Picture;
        // Without a picture the image is made transparent, and its rectangle keeps whatever size
        // it had, which then doesn't show.
        _picture.Color = creative.Picture is null ? Color.Clear : Color.White;
        if (creative.Picture is { } p) _pictureRect.Size = Fit(p.Width, p.Height, MaxPicture.X, MaxPicture.Y);
        _closeLabel.Text = SkipLabel;
        _countdown.SetActive(true);
        _status.Color = Color.White;
        // Needs Kind, _length and the reset _shownSecond from above, and runs before activation so
        // the first visible frame already has the right texts.
        ShowProgress();

        IsOpen = true;
        Engine.Time.Hold();
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // Game time is held while this is open, so the countdown has to use unscaled time.
        _elapsed += Time.UnscaledDeltaTime;
        ShowProgress();
        if (_elapsed < _length) return;
        if (Kind == AdKind.Interstitial)
        {
            Close();
            return;
        }
        // A rewarded advertisement stays open past its end, so this point is reached on every
        // later frame until the player closes it.
        if (_earned) return;
        _earned = true;
        _countdown.SetActive(false);
        _closeLabel.Text = CloseLabel;
        _status.Text = "Reward earned!";
        _status.Color = Color.Accent;
        // Comes last because a handler may close this screen; by then _earned is set, so that
        // close counts as a watched one.
        if (_raiseEvents) _service.RaiseRewardedCompleted();
    }

    private void ShowProgress()
    {
        _progress.FillAmount = _elapsed / _length;
        if (_earned) return;
        // Rounds up, so 4.2 s left reads 5 and the count reaches 0 only when the time is over. The
        // texts are rebuilt only when this number changes.
        int second = (int)MathF.Ceiling(SecondsLeft);
        if (second == _shownSecond) return;
        _shownSecond = second;
        _seconds.Text = second < Digits.Length ? Digits[second] : second.ToString(CultureInfo.InvariantCulture);
        _status.Text = Kind == AdKind.Rewarded
            ? (second == 1 ? "Reward in 1 second — skipping gives no reward" : "Reward in " + _seconds.Text + " seconds — skipping gives no reward")
            : (second == 1 ? "Back to the game in 1 second" : "Back to the game in " + _seconds.Text + " seconds");
    }

    /// <summary>Takes the advertisement away: the close button, the end of an interstitial, or a test.</summary>
    public void Close()
    {
        // Makes a second call harmless: the hold is released and the listeners are told once per
        // opening.
        if (!IsOpen) return;
        // Cleared before SetActive(false), so an OnDisable caused by that call finds nothing left
        // to release.
        IsOpen = false;
        Engine.Time.ReleaseHold();
        GameObject.SetActive(false);
        if (Kind == AdKind.Rewarded && !_earned)
            Log.Info($"house advertisements: rewarded advertisement closed after {_elapsed:0.0} of {_length:0.#} s; no reward");
        // Taken out before any listener runs: a listener may open the next advertisement, which
        // stores its own callback in this field.
        var onClosed = _onClosed;
        _onClosed = null;
        // Placements open with raiseEvents false, so they get only their callback and the
        // mediation event stays quiet.
        if (Kind == AdKind.Interstitial && _raiseEvents) _service.RaiseInterstitialClosed();
        onClosed?.Invoke();
    }

    /// <summary>
    /// Only gives the hold back; unlike Close, it raises no event and doesn't run the callback.
    /// </summary>
    protected override void OnDisable()
    {
        // Taken down from outside (the engine shutting down): the game must not stay held.
        if (!IsOpen) return;
        IsOpen = false;
        Engine.Time.ReleaseHold();
    }

    /// <summary>
    /// Scales by the tighter of the two ratios, up or down, so the proportions stay. A 300 by 100
    /// picture in 600 by 400 has ratios 2 and 4, takes 2 and becomes 600 by 200. The floor of 1
    /// avoids dividing by a zero side.
    /// </summary>
    private static Vector2 Fit(float w, float h, float maxW, float maxH)
    {
        float s = MathF.Min(maxW / MathF.Max(1f, w), maxH / MathF.Max(1f, h));
        return new Vector2(w * s, h * s);
    }

    private static GameObject Part(GameObject parent, string name) => parent.CreateChild(name);

    /// <summary>
    /// Offsets are counted from the anchor ax, ay, which is why parts anchored at 1, such as the
    /// close button, use negative ones to move inward.
    /// </summary>
    private static GameObject Place(GameObject parent, string name, float x, float y, float w, float h, float ax, float ay)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().At(x, y, w, h, ax, ay);
        return o;
    }

    /// <summary>
    /// Puts the label on a child object of its own, apart from any Image on the parent, and returns
    /// it so that callers can keep it or adjust it further.
    /// </summary>
    private static Label Text(GameObject parent, string text, float x, float y, float w, float h, float size, float ax, float ay, Color color,
        bool bold = false, TextAlign align = TextAlign.Center, string name = "Text")
    {
        var o = Place(parent, name, x, y, w, h, ax, ay);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Bold = bold;
        l.Align = align;
        return l;
    }

    private static string[] MakeDigits(int n)
    {
        var list = new string[n];
        for (int i = 0; i < n; i++) list[i] = i.ToString(CultureInfo.InvariantCulture);
        return list;
    }
}
