using System.Globalization;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// The settings screen: three pages (Sound, Screen, Controls) behind tabs. Every change is written to the save at
/// once and applied at once. A binding row waits for the next key (or pad button) after it is pressed; Escape (or
/// Start) gives up waiting, and a key another action holds is refused with a word on why.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Button? SoundTab, ScreenTab, ControlsTab;
    public GameObject? SoundPage, ScreenPage, ControlsPage;
    public Slider? MasterSlider, MusicSlider, EffectsSlider, SensitivitySlider;
    public Button? WindowButton, FullScreenButton, VSyncButton, ShadowsButton, DrawDistanceButton, TrafficButton, InvertButton;
    public Button? ResetControlsButton;
    /// <summary>Per action, in the order of <see cref="InputAction"/>: the button that shows and changes its key.</summary>
    public List<Button> KeyButtons = new();
    /// <summary>Per action: the button that shows and changes its pad button.</summary>
    public List<Button> PadButtons = new();
    public Label? Message;

    private InputAction? _capturing;
    private bool _capturingPad;
    private long _captureFrame;
    private bool _wired;
    private long _stoppedFrame = -1;

    /// <summary>The action whose key or pad button the screen is waiting for, if any.</summary>
    public InputAction? Capturing => _capturing;

    /// <summary>Whether this frame's keys belong to a binding (waiting for one, or one just taken): the pause keeps out.</summary>
    public bool TakesKeysThisFrame => _capturing is not null || _stoppedFrame == Time.FrameCount;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        SoundTab?.OnClick.AddListener(() => ShowPage(0));
        ScreenTab?.OnClick.AddListener(() => ShowPage(1));
        ControlsTab?.OnClick.AddListener(() => ShowPage(2));
        MasterSlider?.OnValueChanged.AddListener(v => SetLevel(SaveKeys.MasterVolume, v));
        MusicSlider?.OnValueChanged.AddListener(v => SetLevel(SaveKeys.MusicVolume, v));
        EffectsSlider?.OnValueChanged.AddListener(v => SetLevel(SaveKeys.EffectsVolume, v));
        SensitivitySlider?.OnValueChanged.AddListener(v => SetLevel(SaveKeys.MouseSensitivity, v));
        WindowButton?.OnClick.AddListener(NextWindowSize);
        FullScreenButton?.OnClick.AddListener(() => Toggle(SaveKeys.FullScreen, PlayerSettings.FullScreen, window: true));
        VSyncButton?.OnClick.AddListener(() => Toggle(SaveKeys.VSync, PlayerSettings.VSync));
        ShadowsButton?.OnClick.AddListener(() => Toggle(SaveKeys.Shadows, PlayerSettings.Shadows));
        InvertButton?.OnClick.AddListener(() => Toggle(SaveKeys.InvertLook, PlayerSettings.InvertLook));
        DrawDistanceButton?.OnClick.AddListener(() => Cycle(SaveKeys.DrawDistance, PlayerSettings.DrawDistance(Store, Log), PlayerSettings.DrawDistanceScale.Count));
        TrafficButton?.OnClick.AddListener(() => Cycle(SaveKeys.TrafficDensity, PlayerSettings.TrafficDensity(Store, Log), PlayerSettings.TrafficShare.Count));
        ResetControlsButton?.OnClick.AddListener(ResetControls);
        for (int i = 0; i < KeyButtons.Count; i++)
        {
            var a = (InputAction)i;
            KeyButtons[i].OnClick.AddListener(() => StartCapture(a, pad: false));
        }
        for (int i = 0; i < PadButtons.Count; i++)
        {
            var a = (InputAction)i;
            PadButtons[i].OnClick.AddListener(() => StartCapture(a, pad: true));
        }
    }

    protected override void OnEnable()
    {
        Wire();
        Say("");
        ShowPage(0);
    }

    protected override void OnDisable() => StopCapture();

    /// <summary>Shows one page (0 sound, 1 screen, 2 controls), marks its tab as chosen and puts the focus on it.</summary>
    public void ShowPage(int page)
    {
        StopCapture();
        SoundPage?.SetActive(page == 0);
        ScreenPage?.SetActive(page == 1);
        ControlsPage?.SetActive(page == 2);
        MarkTab(SoundTab, page == 0);
        MarkTab(ScreenTab, page == 1);
        MarkTab(ControlsTab, page == 2);
        Refresh();
        Engine.Ui.Focus(page switch { 0 => SoundTab, 1 => ScreenTab, _ => ControlsTab }, show: Engine.Ui.FocusVisible);
    }

    private static void MarkTab(Button? tab, bool chosen)
    {
        if (tab?.GetComponent<Image>() is { } face) face.Outline = chosen ? Color.Accent : null;
    }

    /// <summary>Writes every control's text and position from the save.</summary>
    public void Refresh()
    {
        var s = Store;
        MasterSlider?.SetValueWithoutNotify(PlayerSettings.MasterVolume(s, Log));
        MusicSlider?.SetValueWithoutNotify(PlayerSettings.MusicVolume(s, Log));
        EffectsSlider?.SetValueWithoutNotify(PlayerSettings.EffectsVolume(s, Log));
        SensitivitySlider?.SetValueWithoutNotify(PlayerSettings.MouseSensitivity(s, Log));
        int size = PlayerSettings.WindowSize(s, Log);
        var (w, h) = size >= 0 ? PlayerSettings.WindowSizes[size] : (Engine.Screen.Width, Engine.Screen.Height);
        SetText(WindowButton, "Window: " + w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture));
        SetText(FullScreenButton, "Full screen: " + OnOff(PlayerSettings.FullScreen(s, Log)));
        SetText(VSyncButton, "Vertical sync: " + OnOff(PlayerSettings.VSync(s, Log)));
        SetText(ShadowsButton, "Shadows: " + OnOff(PlayerSettings.Shadows(s, Log)));
        SetText(DrawDistanceButton, "Draw distance: " + PlayerSettings.DrawDistanceNames[PlayerSettings.DrawDistance(s, Log)]);
        SetText(TrafficButton, "Traffic: " + PlayerSettings.TrafficNames[PlayerSettings.TrafficDensity(s, Log)]);
        SetText(InvertButton, "Invert look: " + OnOff(PlayerSettings.InvertLook(s, Log)));
        var bindings = Input.Bindings;
        for (int i = 0; i < KeyButtons.Count; i++)
            SetText(KeyButtons[i], _capturing == (InputAction)i && !_capturingPad ? "Press a key…" : InputBindings.KeyName(bindings.KeyOf((InputAction)i)));
        for (int i = 0; i < PadButtons.Count; i++)
            SetText(PadButtons[i], _capturing == (InputAction)i && _capturingPad ? "Press a button…" : PadText((InputAction)i, bindings.PadOf((InputAction)i)));
    }

    /// <summary>A pad binding; with no button bound, the stick or trigger that works it anyway.</summary>
    private static string PadText(InputAction a, PadButton? b) => b is not null ? InputBindings.PadName(b) : a switch
    {
        InputAction.Accelerate => "Right trigger",
        InputAction.Brake => "Left trigger",
        InputAction.SteerLeft or InputAction.SteerRight => "Left stick",
        _ => InputBindings.PadName(null),
    };

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void SetText(Button? b, string text)
    {
        if (b?.GameObject.GetComponentInChildren<Label>() is { } l) l.Text = text;
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }

    // A slider's drag moves one level a frame: that level alone goes to the engine, read back through its checked
    // reader (the music loop follows its own key); the bindings and the screen stay as they are.
    private void SetLevel(string key, float v)
    {
        Store.SetFloat(key, v);
        switch (key)
        {
            case SaveKeys.MasterVolume: Engine.Mix.Master = PlayerSettings.MasterVolume(Store, Log); break;
            case SaveKeys.EffectsVolume: Engine.Mix.Effects = PlayerSettings.EffectsVolume(Store, Log); break;
            case SaveKeys.MouseSensitivity: Engine.Input.MouseSensitivity = PlayerSettings.MouseSensitivity(Store, Log); break;
        }
    }

    private void Toggle(string key, Func<Platform.Storage.IKeyValueStore, Platform.Diagnostics.ILog, bool> read, bool window = false)
    {
        Store.SetFlag(key, !read(Store, Log));
        PlayerSettings.Apply(Engine);
        if (window) PlayerSettings.ApplyWindow(Engine);
        Refresh();
    }

    private void Cycle(string key, int current, int count)
    {
        Store.SetInt(key, (current + 1) % count);
        PlayerSettings.Apply(Engine);
        Refresh();
    }

    private void NextWindowSize()
    {
        int size = PlayerSettings.WindowSize(Store, Log);
        if (size < 0)
        {
            // Nothing chosen yet: start from the size the window has.
            size = 0;
            for (int i = 0; i < PlayerSettings.WindowSizes.Count; i++)
                if (PlayerSettings.WindowSizes[i].Width <= Engine.Screen.Width) size = i;
        }
        Store.SetInt(SaveKeys.WindowSize, (size + 1) % PlayerSettings.WindowSizes.Count);
        PlayerSettings.ApplyWindow(Engine);
        Refresh();
    }

    private void ResetControls()
    {
        Input.Bindings.ResetToDefaults();
        PlayerSettings.SaveBindings(Store, Input.Bindings);
        Say("Controls are back to the defaults.");
        Refresh();
    }

    private void StartCapture(InputAction a, bool pad)
    {
        _capturing = a;
        _capturingPad = pad;
        _captureFrame = Time.FrameCount;
        Engine.Ui.HoldNavigation = true;
        Say(pad ? $"Press a pad button for {InputBindings.ActionName(a)} (Start gives up)." : $"Press a key for {InputBindings.ActionName(a)} (Esc gives up).");
        Refresh();
    }

    private void StopCapture()
    {
        if (_capturing is null) return;
        _capturing = null;
        _stoppedFrame = Time.FrameCount;
        Engine.Ui.HoldNavigation = false;
        Refresh();
    }

    protected override void Update()
    {
        if (_capturing is not { } a || Time.FrameCount == _captureFrame) return;
        var bindings = Input.Bindings;
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadDown(PadButton.Start))
        {
            Say("Nothing changed.");
            StopCapture();
            return;
        }
        string name = InputBindings.ActionName(a);
        if (!_capturingPad)
        {
            for (int k = 1; k < (int)Key.Count; k++)
            {
                if (!Input.GetKeyDown((Key)k)) continue;
                if (bindings.TryBindKey(a, (Key)k, out var why))
                {
                    PlayerSettings.SaveBindings(Store, bindings);
                    Say($"{name}: {InputBindings.KeyName((Key)k)}.");
                }
                else Say($"{why}: not changed.");
                StopCapture();
                return;
            }
        }
        else
        {
            for (int b = 0; b < (int)PadButton.Count; b++)
            {
                if (!Input.GetPadDown((PadButton)b)) continue;
                if (bindings.TryBindPad(a, (PadButton)b, out var why))
                {
                    PlayerSettings.SaveBindings(Store, bindings);
                    Say($"{name}: {InputBindings.PadName((PadButton)b)}.");
                }
                else Say($"{why}: not changed.");
                StopCapture();
                return;
            }
        }
    }
}
