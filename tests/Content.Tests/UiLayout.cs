using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests;

/// <summary>Reading a laid-out screen: which panels show, where a line of text really ends, and whether two things meet.</summary>
internal static class UiLayout
{
    /// <summary>The panels a player sees now: active, drawn in the panel style, and not a cover over the whole screen.</summary>
    public static List<GameObject> ShownPanels(Engine engine)
    {
        var shown = new List<GameObject>();
        foreach (var image in engine.FindObjectsOfType<Image>())
        {
            if (image.Style != ImageStyle.Panel || !image.GameObject.ActiveInHierarchy) continue;
            var rect = image.GameObject.GetComponent<UIRect>();
            if (rect is null) continue;
            var r = rect.CanvasRect;
            if (r.Width * r.Height > 0.8f * engine.Ui.CanvasWidth * engine.Ui.CanvasHeight) continue;
            shown.Add(image.GameObject);
        }
        return shown;
    }

    /// <summary>Fails, naming both, when two of the objects (neither holding the other) come closer than the gap.</summary>
    public static void AssertApart(IReadOnlyList<GameObject> objects, float gap)
    {
        for (int i = 0; i < objects.Count; i++)
            for (int j = i + 1; j < objects.Count; j++)
            {
                var a = objects[i];
                var b = objects[j];
                if (Holds(a, b) || Holds(b, a)) continue;
                var ra = a.GetComponent<UIRect>()!.CanvasRect;
                var rb = b.GetComponent<UIRect>()!.CanvasRect;
                Assert.False(Near(ra, rb, gap), $"'{a.Name}' {ra} and '{b.Name}' {rb} are less than {gap} px apart");
            }
    }

    /// <summary>Whether two rectangles overlap or come closer than the gap.</summary>
    public static bool Near(Rect a, Rect b, float gap) =>
        a.X < b.X + b.Width + gap && b.X < a.X + a.Width + gap && a.Y < b.Y + b.Height + gap && b.Y < a.Y + a.Height + gap;

    /// <summary>
    /// The box a label's line of text fills inside its rectangle: as wide as the bold face sets its characters,
    /// as tall as the font, placed by the label's alignment and centred up and down.
    /// </summary>
    public static Rect TextBox(Label label)
    {
        var r = label.GameObject.GetComponent<UIRect>()!.CanvasRect;
        float w = MathF.Min(r.Width, CoinAmountRow.Width(label.Text, label.FontSize));
        float h = label.FontSize * 1.1f;
        float x = label.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - w,
            _ => r.X + (r.Width - w) / 2f,
        };
        return new Rect(x, r.Y + (r.Height - h) / 2f, w, h);
    }

    private static bool Holds(GameObject outer, GameObject inner)
    {
        for (var p = inner.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, outer)) return true;
        return false;
    }
}
