using System.Numerics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>The rim and skin choice buttons: every one 64 by 64, the chosen one 78 by 78 with the accent outline.</summary>
public static class ChoiceButtons
{
    public static readonly Vector2 NormalSize = new(64, 64);
    public static readonly Vector2 ChosenSize = new(78, 78);

    /// <summary>Sizes every button as unchosen.</summary>
    public static void Reset(List<UIRect> buttons)
    {
        for (int i = 0; i < buttons.Count; i++) Mark(buttons[i], false);
    }

    /// <summary>Sizes every button as unchosen, then the one at <paramref name="chosen"/> as chosen (if there is one).</summary>
    public static void Highlight(List<UIRect> buttons, int chosen)
    {
        Reset(buttons);
        if (chosen >= 0 && chosen < buttons.Count) Mark(buttons[chosen], true);
    }

    private static void Mark(UIRect? button, bool chosen)
    {
        if (button is null) return;
        button.Size = chosen ? ChosenSize : NormalSize;
        var face = button.GetComponent<Image>();
        if (face is not null) face.Outline = chosen ? Color.Accent : null;
    }
}
