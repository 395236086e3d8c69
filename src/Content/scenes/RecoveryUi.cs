using CamberCity.Game.Core;
using CamberCity.Platform.Input;
using CamberCity.Game.Driving;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The city's way out of a dead end: the recovery itself, its button bottom left with the key on it, the hint
/// above the middle of the screen, and a black cover over everything for the fade.
/// </summary>
public static class RecoveryUi
{
    public const string ButtonLabel = "Recover";

    public static CarRecovery Build(Scene scene, GameObject canvas, LaneGraph lanes, TrafficSystem traffic)
    {
        var recovery = scene.CreateObject("CarRecovery").AddComponent<CarRecovery>();
        recovery.Lanes = lanes;
        recovery.Traffic = traffic;

        var button = UiKit.Button(canvas, ButtonLabel, UiKit.SafeMargin, -UiKit.SafeMargin, 300, 72, recovery.Recover, Anchor.BottomLeft, textSize: 32f);
        // The label sits right of the key cap.
        var label = button.GameObject.GetComponentInChildren<Label>()!;
        label.GameObject.GetComponent<UIRect>()!.AnchoredPosition = new System.Numerics.Vector2(34f, 0f);
        var cap = UiKit.Rect(button.GameObject, "Key", 16f, 0f, 52f, 52f, Anchor.Left);
        var capFace = UiKit.Fill(cap, new Color(1f, 1f, 1f, 0.1f), ImageStyle.Rounded);
        capFace.CornerRadius = 8f;
        capFace.Outline = Color.Accent;
        capFace.RaycastTarget = false;
        var capText = UiKit.Text(cap, "R", 0f, 0f, 52f, 52f, 32f, Anchor.Center, bold: true, color: Color.Accent, name: "KeyText");
        var capHint = capText.GameObject.AddComponent<KeyHint>();
        capHint.Text = capText;
        capHint.Template = "{" + nameof(InputAction.Recover) + "}";

        var hint = UiKit.Panel(canvas, "RecoverHint", 0f, -130f, 620f, 96f, Anchor.Bottom);
        hint.GetComponent<Image>()!.Outline = Color.Accent;
        var hintText = UiKit.Text(hint, CarRecovery.HintText, 0f, 0f, 600f, 96f, 44f, Anchor.Center, bold: true, name: "HintText");
        var keyHint = hintText.GameObject.AddComponent<KeyHint>();
        keyHint.Text = hintText;
        keyHint.Template = CarRecovery.HintTemplate;
        recovery.Hint = hint;

        var fadeCanvas = UiKit.Canvas(scene, "FadeCanvas", 50);
        var cover = UiKit.FullScreen(fadeCanvas, "Fade");
        var fade = UiKit.Fill(cover, new Color(0.02f, 0.02f, 0.03f, 0f));
        fade.RaycastTarget = false;
        recovery.Fade = fade;
        return recovery;
    }
}
