using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>How an image's rectangle is drawn.</summary>
public enum ImageStyle
{
    /// <summary>A flat rectangle.</summary>
    Plain,
    /// <summary>A dark translucent rounded panel with a thin light border.</summary>
    Panel,
    /// <summary>A rounded button face.</summary>
    Rounded,
    /// <summary>A circle (icons, dots).</summary>
    Circle,
}

/// <summary>A coloured (optionally textured) rectangle; with a fill amount below 1 only that part shows.</summary>
public sealed class Image : Component
{
    /// <summary>The tint, multiplied with the texture when there is one; white by default.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>The picture, or null for a flat colour.</summary>
    public Texture? Texture { get; set; }
    /// <summary>The drawn shape; a plain rectangle by default.</summary>
    public ImageStyle Style { get; set; } = ImageStyle.Plain;
    /// <summary>Corner radius in reference pixels for the rounded styles; 14 by default.</summary>
    public float CornerRadius { get; set; } = 14f;

    /// <summary>0..1: how much of the image shows, filled from the left.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    private float _fill = 1f;

    /// <summary>Whether the image stops pointer clicks from reaching what is behind it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An accent outline (selection or focus look).</summary>
    public Color? Outline { get; set; }
}

/// <summary>Horizontal alignment of a label's text in its rectangle.</summary>
public enum TextAlign
{
#pragma warning disable CS1591 // each is named for itself
    Left, Center, Right,
#pragma warning restore CS1591
}

/// <summary>
/// A line (or lines) of text. Understands colour tags: "<c>&lt;color=#FF9827&gt;KM&lt;/color&gt;</c>"; an unclosed
/// tag colours to the end.
/// </summary>
public sealed class Label : Component
{
    // The text is held either as a string (set through Text) or as chars copied into the label's own buffer
    // (set through SetText, for texts that change often, such as countdowns); the string of a buffered text is
    // made only when something reads Text.
    private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    private RichText.Span[]? _spans;

    /// <summary>The text, which may carry rich-text colour tags ("&lt;color=#FF9827&gt;KM"); an empty text draws nothing.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (value.AsSpan().SequenceEqual(TextSpan))
            {
                // No change; a buffered text keeps the caller's string rather than making one later.
                _text ??= value;
                return;
            }
            _text = value;
            Changed();
        }
    }

    /// <summary>The text's chars as they stand, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Goes up by one at every change of the text or colour: a drawn layout that saw this number is still good.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the text from the caller's chars, copied into the label's own buffer (nothing is copied when they
    /// read as the text already does); once the buffer is large enough this makes no garbage.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, Math.Max(16, _chars.Length * 2))];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        Changed();
    }

    private void Changed()
    {
        _spans = null;
        Version++;
    }

    /// <summary>Size in reference pixels; 32 by default.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The colour of text outside colour tags; white by default.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            Changed();
        }
    }

    private Color _color = Color.White;
    /// <summary>Alignment in the label's rectangle; centred by default.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Bold face instead of the regular one.</summary>
    public bool Bold { get; set; }
    /// <summary>Draw a soft shadow behind the text (over 3D scenes).</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>The text without tags: what a reader sees.</summary>
    public string PlainText => RichText.Strip(Text);

    /// <summary>Coloured runs of the text, parsed once per change of text.</summary>
    public RichText.Span[] Spans => _spans ??= RichText.Parse(Text, Color);
}

/// <summary>A list of actions run by a click, in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    /// <summary>How many listeners are bound.</summary>
    public int Count => _listeners.Count;

    /// <summary>Adds a listener; the same listener added twice runs twice.</summary>
    public void AddListener(Action a)
    {
        _listeners.Add(a);
        _dirty = true;
    }

    /// <summary>Removes one binding of the listener (the most recent), if it is bound.</summary>
    public void RemoveListener(Action a)
    {
        if (_listeners.Remove(a)) _dirty = true;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Runs the listeners present now; ones added or removed meanwhile count from the next click.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var a in _snapshot) a();
    }
}

/// <summary>Value-changed listeners of a slider or colour picker.</summary>
public sealed class ValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>How many listeners are bound.</summary>
    public int Count => _listeners.Count;
    /// <summary>Adds a listener; it runs with the new value on every change.</summary>
    public void AddListener(Action<T> a) => _listeners.Add(a);
    /// <summary>Removes one binding of the listener, if it is bound.</summary>
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners present now with the value; ones added or removed meanwhile count from the next change.</summary>
    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        var copy = _listeners.ToArray();
        foreach (var a in copy) a(value);
    }
}

/// <summary>
/// A clickable element. The object should carry an <see cref="Image"/> for its face and usually a
/// <see cref="Label"/> child for its text.
/// </summary>
public sealed class Button : Component
{
    /// <summary>What a click runs.</summary>
    public ClickEvent OnClick { get; } = new();
    /// <summary>Whether the button takes clicks, hover and focus; true by default.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The colour the face takes while hovered or focused is the accent; these are the resting colours.</summary>
    public Color NormalColor { get; set; } = Color.FromHex("#2B2F3A");

    /// <summary>
    /// Whether the button goes back (Back, Close): Escape and the pad's east button press the topmost visible one.
    /// False by default.
    /// </summary>
    public bool IsBack { get; set; }

    /// <summary>Sound played on a click by the host's UI sound, if any.</summary>
    public bool ClickSound { get; set; } = true;

    /// <summary>Whether the pointer is over the button now.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Whether the pointer went down on the button and is still held.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>Whether keyboard or gamepad navigation is on this button.</summary>
    public bool IsFocused => Engine.Ui.Focused == this;

    /// <summary>Real time of the last click, for the press animation.</summary>
    public float LastClickAt { get; internal set; } = -10f;

    /// <summary>The text of the button's first label (on itself or a child), or "".</summary>
    public string LabelText => GameObject.GetComponentInChildren<Label>()?.PlainText ?? "";

    /// <summary>Clicks the button as the player would: nothing happens when it is not interactable or not visible.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        LastClickAt = Time.UnscaledTime;
        Engine.Ui.RaiseClicked(this);
        OnClick.Invoke();
        return true;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>A horizontal slider between two values.</summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>The lower end of the range; 0 by default.</summary>
    public float MinValue { get; set; }
    /// <summary>The upper end of the range; 1 by default.</summary>
    public float MaxValue { get; set; } = 1f;
    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers { get; set; }
    /// <summary>Whether the pointer and navigation can move the slider; true by default.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Raised with the new value whenever the value changes.</summary>
    public ValueEvent<float> OnValueChanged { get; } = new();
    /// <summary>The colour of the filled part of the track; the accent by default.</summary>
    public Color FillColor { get; set; } = Color.Accent;

    /// <summary>The value, kept within the range; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    private void SetValue(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    internal void SetFromPointer(float fraction) => Value = MinValue + Math.Clamp(fraction, 0f, 1f) * (MaxValue - MinValue);
}

/// <summary>Which way a layout group lines its children up.</summary>
public enum LayoutDirection
{
#pragma warning disable CS1591 // each is named for itself
    Horizontal, Vertical,
#pragma warning restore CS1591
}

/// <summary>Places the active children one after another, with spacing, optionally scrolled.</summary>
public sealed class LayoutGroup : Component
{
    /// <summary>The direction children follow one another; vertical by default.</summary>
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;
    /// <summary>Space between two children in reference pixels; 12 by default.</summary>
    public float Spacing { get; set; } = 12f;
    /// <summary>Space between the group's edge and its children in reference pixels; 12 by default.</summary>
    public float Padding { get; set; } = 12f;
    /// <summary>Scroll offset in pixels along the direction (mouse wheel over the group changes it).</summary>
    public float Scroll { get; set; }
    /// <summary>Whether the mouse wheel over the group scrolls it; true by default.</summary>
    public bool Scrollable { get; set; } = true;
    /// <summary>Centre the children across the direction.</summary>
    public bool CenterCross { get; set; } = true;

    internal float ContentLength;

    /// <summary>Lays out the children; the UI system calls this each frame before hit testing.</summary>
    internal void Layout()
    {
        var own = GameObject.GetComponent<UIRect>();
        if (own is null) return;
        var r = own.CanvasRect;
        float cursor = Padding - Scroll;
        for (int iChild = 0; iChild < GameObject.Children.Count; iChild++)
        {
            var child = GameObject.Children[iChild];
            if (!child.ActiveSelf) continue;
            var cr = child.GetComponent<UIRect>();
            if (cr is null) continue;
            var size = cr.Size;
            if (Direction == LayoutDirection.Vertical)
            {
                float x = CenterCross ? (r.Width - size.X) / 2f : Padding;
                cr.LayoutRect = new Rect(x, cursor, size.X, size.Y);
                cursor += size.Y + Spacing;
            }
            else
            {
                float y = CenterCross ? (r.Height - size.Y) / 2f : Padding;
                cr.LayoutRect = new Rect(cursor, y, size.X, size.Y);
                cursor += size.X + Spacing;
            }
        }
        ContentLength = cursor + Scroll - Spacing + Padding;
        float view = Direction == LayoutDirection.Vertical ? r.Height : r.Width;
        float maxScroll = MathF.Max(0f, ContentLength - view);
        Scroll = Math.Clamp(Scroll, 0f, maxScroll);
    }
}
