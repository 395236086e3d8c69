using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// The pause menu of a scene: Escape (when no panel takes it as "back") or the pad's Start opens it over a frozen
/// game (game time held, sounds silent, the car's and the walker's controls idle, the pointer free); Resume, Escape,
/// B or Start again closes it. It offers the settings, the way back to the garage (outside the garage) and Quit.
/// On start it applies the stored settings, so every scene begins with the player's levels and bindings.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The menu's own canvas object (a canvas that blocks what is below it), hidden until the game pauses.</summary>
    public GameObject? Root;
    public GameObject? MainPanel;
    public GameObject? SettingsPanel;
    public Button? ResumeButton;
    public Button? SettingsButton;
    public Button? GarageButton;
    public Button? QuitButton;
    public SceneLoader? Loader;
    public SettingsMenu? Settings;
    public string GarageScene = "GarageMain";

    private bool _open;
    private bool _cursorWasLocked;
    private bool _cursorLockedLastFrame;
    private Component? _focusBefore;
    private bool _focusShownBefore;

    public bool IsOpen => _open;

    protected override void Awake()
    {
        ResumeButton?.OnClick.AddListener(Resume);
        SettingsButton?.OnClick.AddListener(ShowSettings);
        GarageButton?.OnClick.AddListener(BackToGarage);
        QuitButton?.OnClick.AddListener(Engine.Quit);
    }

    protected override void Start()
    {
        PlayerSettings.Apply(Engine);
        Root?.SetActive(false);
    }

    protected override void Update()
    {
        if (_open)
        {
            if (Settings is { TakesKeysThisFrame: true }) return;
            if (Input.GetPadDown(PadButton.Start)) Resume();
            return;
        }
        // An advertisement or a loading screen over the game keeps it; the pause waits for the game to be back.
        if (Engine.Ui.IsCovered || Loader is { IsSwitching: true }) return;
        if (Engine.Ui.EscapeLeftOver || Input.GetPadDown(PadButton.Start)) Pause();
    }

    protected override void LateUpdate()
    {
        if (!_open) _cursorLockedLastFrame = Input.CursorLocked;
    }

    /// <summary>Opens the menu and freezes the game behind it.</summary>
    public void Pause()
    {
        if (_open || Root is null) return;
        _open = true;
        Time.Hold();
        Engine.Mix.Paused = true;
        Input.GameplaySuspended = true;
        // As the frame before found it: the walker's own Escape may have freed the pointer already this frame.
        _cursorWasLocked = _cursorLockedLastFrame;
        _focusBefore = Engine.Ui.Focused;
        _focusShownBefore = Engine.Ui.FocusVisible;
        Input.CursorLocked = false;
        Root.SetActive(true);
        ShowMain();
    }

    /// <summary>Closes the menu; the game goes on where it stood.</summary>
    public void Resume()
    {
        if (!_open) return;
        Unfreeze();
        Input.CursorLocked = _cursorWasLocked;
        Root?.SetActive(false);
        // Back where the player was, not on whatever lies nearest the menu's Resume.
        if (_focusBefore is { IsActiveAndEnabled: true }) Engine.Ui.Focus(_focusBefore, _focusShownBefore);
        _focusBefore = null;
    }

    private void Unfreeze()
    {
        _open = false;
        Time.ReleaseHold();
        Engine.Mix.Paused = false;
        Input.GameplaySuspended = false;
    }

    /// <summary>The first page of the menu, with the focus on Resume.</summary>
    public void ShowMain()
    {
        SettingsPanel?.SetActive(false);
        MainPanel?.SetActive(true);
        Engine.Ui.Focus(ResumeButton);
    }

    private void ShowSettings()
    {
        MainPanel?.SetActive(false);
        SettingsPanel?.SetActive(true);
    }

    private void BackToGarage()
    {
        Resume();
        if (Loader is null)
        {
            Log.Warning($"PauseMenu on '{Name}': no scene loader set; the garage cannot be reached from here");
            return;
        }
        Loader.Tuning(false);
        Loader.LoadSceneAsync(GarageScene);
    }

    // Leaving the scene while paused (or the menu's object going away) must not leave the next scene frozen.
    protected override void OnDisable()
    {
        if (_open) Unfreeze();
    }
}
