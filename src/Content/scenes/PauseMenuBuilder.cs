/*
 * Builds the pause menu's canvas and wires it to a PauseMenu component that sits on a separate
 * scene object. Build lays out the main panel, has BuildSettings lay out a settings panel under
 * the same root, then hands the panels, buttons and loader to PauseMenu through its fields. Most
 * buttons are created with no click action, since PauseMenu and SettingsMenu receive the
 * references instead. The canvas leaves here hidden, and so does the settings panel inside it.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The pause menu and the settings screen every scene carries: a canvas of its own over the game (and under the
/// loading screen), hidden until Escape or Start.
/// </summary>
public static class PauseMenuBuilder
{
    public const string ResumeLabel = "Resume";
    public const string SettingsLabel = "Settings";
    public const string GarageLabel = "Back to garage";
    public const string QuitLabel = "Quit";
    /// <summary>
    /// Higher than the garage progress screen's 41, so the pause menu draws over that list.
    /// </summary>
    public const int SortOrder = 90;

    /// <param name="loader">The scene's loader, for the way back to the garage; null in the garage, which has no such way.</param>
    public static PauseMenu Build(Scene scene, SceneLoader? loader)
    {
        var root = UiKit.Canvas(scene, "PauseCanvas", SortOrder);
        root.GetComponent<Canvas>()!.BlocksInputBelow = true;
        var dim = UiKit.FullScreen(root, "Dim");
        UiKit.Fill(dim, new Color(0.02f, 0.03f, 0.05f, 0.62f));

        // The height follows the number of buttons: the garage button takes 72 plus a gap of 12,
        // which is the 84 between 412 and 496. Either way Quit ends 40 above the panel's bottom
        // edge (372 of 412, or 456 of 496).
        var main = UiKit.Panel(root, "PausePanel", 0, 0, 560, loader is null ? 412 : 496, Anchor.Center);
        UiKit.Text(main, "PAUSED", 0, 28, 500, 70, 56, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        var resume = UiKit.Button(main, ResumeLabel, 0, 124, 420, 80, null, Anchor.Top, primary: true, textSize: 38);
        // Escape, B and Start all close the menu: Resume is the menu's way back.
        resume.IsBack = true;
        var settings = UiKit.Button(main, SettingsLabel, 0, 216, 420, 72, null, Anchor.Top);
        // Running offset for the buttons whose place depends on the loader: Quit lands at 300
        // without the garage button and at 384 with it.
        float y = 300;
        Button? garage = null;
        if (loader is not null)
        {
            garage = UiKit.Button(main, GarageLabel, 0, y, 420, 72, null, Anchor.Top);
            y += 84;
        }
        var quit = UiKit.Button(main, QuitLabel, 0, y, 420, 72, null, Anchor.Top);

        var (settingsPanel, menu, back) = BuildSettings(root);

        // The menu's canvas is hidden while the game runs, so the component that watches for Escape sits beside it.
        var pause = scene.CreateObject("Pause").AddComponent<PauseMenu>();
        pause.Root = root;
        pause.MainPanel = main;
        pause.SettingsPanel = settingsPanel;
        pause.ResumeButton = resume;
        pause.SettingsButton = settings;
        // Null whenever the loader is null, so code that uses this field has to allow for a menu
        // without the button.
        pause.GarageButton = garage;
        pause.QuitButton = quit;
        pause.Loader = loader;
        pause.Settings = menu;
        pause.GarageScene = GameContent.GarageScene;
        // PauseMenu gets no reference to the settings screen's Back button, so its click is wired
        // here, once the component exists.
        back.OnClick.AddListener(pause.ShowMain);
        // The settings panel carries its own inactive flag, so activating the root alone brings up
        // just the main panel.
        root.SetActive(false);
        return pause;
    }

    /// <summary>
    /// Returns Back separately because its action belongs to PauseMenu, which Build creates only
    /// after this method has run.
    /// </summary>
    private static (GameObject panel, SettingsMenu menu, Button back) BuildSettings(GameObject root)
    {
        var panel = UiKit.Panel(root, "SettingsPanel", 0, 0, 1120, 1000, Anchor.Center);
        UiKit.Text(panel, "SETTINGS", 0, 24, 1000, 64, 52, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        var menu = panel.AddComponent<SettingsMenu>();
        menu.SoundTab = UiKit.Button(panel, "Sound", -260, 100, 240, 64, null, Anchor.Top, textSize: 32);
        menu.ScreenTab = UiKit.Button(panel, "Screen", 0, 100, 240, 64, null, Anchor.Top, textSize: 32);
        menu.ControlsTab = UiKit.Button(panel, "Controls", 260, 100, 240, 64, null, Anchor.Top, textSize: 32);

        // The three pages fill the same rectangle and none is hidden here, so picking the visible
        // one is left to SettingsMenu.
        var sound = menu.SoundPage = Page(panel, "SoundPage");
        menu.MasterSlider = SliderRow(sound, "Master volume", 20, 0f, 1f, "0%");
        menu.MusicSlider = SliderRow(sound, "Music", 110, 0f, 1f, "0%");
        menu.EffectsSlider = SliderRow(sound, "Effects", 200, 0f, 1f, "0%");

        var screen = menu.ScreenPage = Page(panel, "ScreenPage");
        menu.WindowButton = Row(screen, "Window", 0);
        menu.FullScreenButton = Row(screen, "Full screen", 80);
        menu.VSyncButton = Row(screen, "Vertical sync", 160);
        menu.ShadowsButton = Row(screen, "Shadows", 240);
        menu.DrawDistanceButton = Row(screen, "Draw distance", 320);
        menu.TrafficButton = Row(screen, "Traffic", 400);
        UiKit.Text(screen, "A new traffic density shows when the city next loads.", 0, 490, 900, 44, 28, Anchor.Top, color: UiKit.DimText, name: "Note");

        var controls = menu.ControlsPage = Page(panel, "ControlsPage");
        menu.SensitivitySlider = SliderRow(controls, "Mouse sensitivity", 0, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, "0.0×");
        menu.InvertButton = UiKit.Button(controls, "Invert look", -180, 76, 420, 56, null, Anchor.Top, textSize: 28, name: "Invert look");
        menu.ResetControlsButton = UiKit.Button(controls, "Reset controls", 220, 76, 320, 56, null, Anchor.Top, textSize: 28);
        UiKit.Text(controls, "ACTION", 60, 146, 340, 36, 26, Anchor.TopLeft, TextAlign.Left, color: UiKit.DimText, name: "ActionHeader");
        UiKit.Text(controls, "KEY", 420, 146, 240, 36, 26, Anchor.TopLeft, TextAlign.Center, color: UiKit.DimText, name: "KeyHeader");
        UiKit.Text(controls, "PAD", 690, 146, 300, 36, 26, Anchor.TopLeft, TextAlign.Center, color: UiKit.DimText, name: "PadHeader");
        // The index is cast straight to InputAction, so the enum's values must run from 0 to Count
        // - 1 without gaps. Buttons are added in that order, which makes a position in KeyButtons
        // or PadButtons the action's number. Rows step by 56 from 184: the ninth ends at 680,
        // inside the page's 690, while a tenth would end at 736.
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var a = (InputAction)i;
            float ry = 184 + i * 56;
            UiKit.Text(controls, InputBindings.ActionName(a), 60, ry, 340, 48, 30, Anchor.TopLeft, TextAlign.Left, name: a + "Name");
            // The captions start from the default bindings, not from any the player has changed.
            menu.KeyButtons.Add(UiKit.Button(controls, InputBindings.KeyName(InputBindings.DefaultKey(a)), 420, ry, 240, 48, null, Anchor.TopLeft, textSize: 28, name: a + "Key"));
            menu.PadButtons.Add(UiKit.Button(controls, InputBindings.PadName(InputBindings.DefaultPad(a)), 690, ry, 300, 48, null, Anchor.TopLeft, textSize: 28, name: a + "Pad"));
        }

        // Placed on the panel rather than on a page, so it stays available whichever tab is
        // showing.
        menu.Message = UiKit.Text(panel, "", 0, -118, 1000, 44, 30, Anchor.Bottom, color: Color.Accent, name: "Message");
        var back = UiKit.Button(panel, "Back", 0, -28, 300, 72, null, Anchor.Bottom, textSize: 34);
        back.IsBack = true;
        panel.SetActive(false);
        return (panel, menu, back);
    }

    /// <summary>
    /// Starts below the tabs, which end at 164, and ends at 880 of the panel's 1000, clear of Back,
    /// whose top is at 900.
    /// </summary>
    private static GameObject Page(GameObject panel, string name) => UiKit.Rect(panel, name, 0, 190, 1040, 690, Anchor.Top);

    private static Button Row(GameObject page, string name, float y) =>
        UiKit.Button(page, name, 0, y, 560, 64, null, Anchor.Top, textSize: 30, name: name);

    /// <summary>
    /// Sets the range but no starting value, and leaves the figure's text empty for SliderReadout
    /// to fill using the format. The track is 48 high in a 60 high row, so the offset of 6 centres
    /// it on the caption.
    /// </summary>
    private static Slider SliderRow(GameObject page, string caption, float y, float min, float max, string format)
    {
        UiKit.Text(page, caption, 60, y, 320, 60, 30, Anchor.TopLeft, TextAlign.Left, name: caption);
        var track = UiKit.Rect(page, caption + " slider", 400, y + 6, 460, 48, Anchor.TopLeft);
        var slider = track.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        var value = UiKit.Text(page, "", -60, y, 140, 60, 30, Anchor.TopRight, TextAlign.Right, bold: true, name: caption + " value");
        var readout = track.AddComponent<SliderReadout>();
        readout.Slider = slider;
        readout.Text = value;
        readout.Format = format;
        return slider;
    }
}
