/*
 * Builds the scene the UI tests run on: Canvas makes an engine with a set screen size and one
 * canvas, and Button hangs a labelled button under a parent. Neither steps the engine, so the
 * caller does that before relying on layout.
 */
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.UI;

/// <summary>The UI tests' shared pieces: an engine with one canvas, and a labelled button on it.</summary>
internal static class UiFixture
{
    public static (Engine engine, GameObject canvas) Canvas(int width = 1920, int height = 1080)
    {
        var engine = TestEngine.Create();
        engine.Ui.ScreenWidth = width;
        engine.Ui.ScreenHeight = height;
        var canvas = engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        return (engine, canvas);
    }

    public static Button Button(GameObject parent, string label, float x, float y, float w = 200, float h = 80)
    {
        var o = parent.CreateChild(label);
        // Anchored at the parent's top left, so x and y are offsets inside the parent.
        o.AddComponent<UIRect>().At(x, y, w, h, 0, 0);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var text = o.CreateChild("Label");
        text.AddComponent<UIRect>().Stretch();
        text.AddComponent<Label>().Text = label;
        return b;
    }
}
