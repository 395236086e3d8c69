using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The notice that progress cannot be saved: one canvas kept across scenes, so it shows in the boot screen, the
/// garage, the city and the yard alike, above everything. A slim bar along the bottom edge: every scene keeps its
/// corners, its top and its right column busy (balance, offers, timers, the start panel), and the bottom edge only
/// has the lower borders of the garage's car strip and the yard's hint under it.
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
            var panel = UiKit.Panel(root, "SaveNotice", 0, 0, 940, 38, Anchor.Bottom);
            var mark = UiKit.Rect(panel, "Mark", 10, 0, 28, 28, Anchor.Left);
            UiKit.Fill(mark, Warning, ImageStyle.Circle);
            UiKit.Text(mark, "!", 0, 0, 28, 28, 22, Anchor.Center, TextAlign.Center, bold: true, color: Color.FromHex("#1A1206"));
            var text = UiKit.Text(panel, "", 0, 0, 840, 36, 26, Anchor.Center, TextAlign.Center, bold: true, name: "Text");
            var notice = root.AddComponent<SaveNotice>();
            notice._panel = panel;
            notice._text = text;
            panel.SetActive(false);
        });
        engine.KeepAcrossScenes(canvas);
        return canvas;
    }
}
