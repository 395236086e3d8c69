using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The notice that progress cannot be saved: one canvas kept across scenes, so it shows in the boot screen, the
/// garage and the city alike, just under the balance, above everything but the loading cover's own title.
/// </summary>
public static class SaveNoticeBuilder
{
    public const string Name = "SaveNoticeCanvas";
    private static readonly Color Warning = Color.FromHex("#FF5A4E");

    /// <summary>Builds the notice (hidden until saving fails) and keeps it for the rest of the game.</summary>
    public static GameObject Build(Engine engine)
    {
        var canvas = engine.Instantiate(Name, root =>
        {
            // Over the scenes' own canvases and the loading screen: a player about to lose progress must see it.
            root.AddComponent<Canvas>().SortOrder = 200;
            var panel = UiKit.Panel(root, "SaveNotice", -UiKit.SafeMargin, UiKit.SafeMargin + 76 + 12, 560, 104, Anchor.TopRight);
            var mark = UiKit.Rect(panel, "Mark", 18, 0, 52, 52, Anchor.Left);
            UiKit.Fill(mark, Warning, ImageStyle.Circle);
            UiKit.Text(mark, "!", 0, 0, 52, 52, 36, Anchor.Center, TextAlign.Center, bold: true, color: Color.FromHex("#1A1206"));
            var text = UiKit.Text(panel, "", 86, 0, 452, 92, 28, Anchor.Left, TextAlign.Left, bold: true, name: "Text");
            var notice = root.AddComponent<SaveNotice>();
            notice._panel = panel;
            notice._text = text;
            panel.SetActive(false);
        });
        engine.KeepAcrossScenes(canvas);
        return canvas;
    }
}
