/*
 * Tests how text layouts are built, cached and dropped, with no window or GPU texture behind them.
 * Atlas supplies glyphs of fixed size, so positions depend on the text and box alone, and headless
 * engines supply the labels. The tests run a LabelLayouts cache through its cycle: Prepare a label
 * for a box, Layout it when it is shown, ForgetDestroyed once its object is gone. They check that
 * prepared layouts allocate nothing, match a freshly built TextLayout after a text change, and
 * outlast hiding but not destruction.
 */
using CamberCity.Content;
using CamberCity.Desktop.UI;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;
using CamberCity.Testing;
using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace CamberCity.Desktop.Tests.UI;

/// <summary>
/// The painter's text layouts without a window: an atlas of made-up glyphs, the layouts the painter keeps, and the
/// labels of real scenes played headless.
/// </summary>
public class LabelLayoutTests
{
    /// <summary>Printable ASCII, each glyph 12 wide with a pen step of 13 (the space only a step), at 24 px.</summary>
    private static FontAtlas Atlas()
    {
        // Codes 32 to 126, so index 0 is the space. Text in these tests has to stay within that
        // range, line breaks and colour tags aside.
        var codepoints = new int[95];
        var glyphs = new GlyphQuad[95];
        for (int i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
            float w = i == 0 ? 0f : 12f;
            // Cells sit 16 texels apart, so the last glyph ends at 94 * 16 + 12 = 1516, inside the
            // 2048 wide texture.
            glyphs[i] = new GlyphQuad { Source = new RRect(i * 16, 0, w, 20), Shadow = new RRect(i * 16, 24, w, 22), OffsetY = 2, Advance = 13 };
        }
        return new FontAtlas(new Texture2D { Id = 0, Width = 2048, Height = 64 }, 24, codepoints, glyphs, bakedShadow: true, owned: false, scale: 1f);
    }

    private static Label Label(string text)
    {
        var engine = new HeadlessGame().Engine;
        var o = engine.CreateObject("label");
        o.AddComponent<UIRect>().At(0, 0, 300, 120, 0, 0);
        var label = o.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    private static List<(int cp, float x, float y, Platform.Rendering.Color c)> Placed(TextLayout layout)
    {
        // Copies the values out into a list, so that Assert.Equal compares two layouts glyph by
        // glyph.
        var list = new List<(int, float, float, Platform.Rendering.Color)>();
        foreach (var g in layout.Glyphs) list.Add((g.Codepoint, g.X, g.Y, g.Color));
        return list;
    }

    [Fact]
    public void Zone_start_panel_of_the_prepared_city_goes_up_for_every_zone_without_a_byte_of_layout()
    {
        using var game = new HeadlessGame(install: GameContent.Install);
        game.Open(GameContent.CityScene, 3);
        var atlas = Atlas();
        var listener = game.Engine.FindObjectOfType<MissionZoneUIListener>()!;
        var panel = listener._startMissionPanel!;
        var panelLabels = new List<Label>();
        panel.GetComponentsInChildren(panelLabels, includeInactive: true);
        Assert.False(panel.ActiveSelf);
        Assert.True(panelLabels.Count >= 5, $"{panelLabels.Count} labels on the start panel");

        // What the scene's hold does: every label of the scene, the hidden panel's among them.
        var prepared = new LabelLayouts();
        // The panel is still inactive here, so includeInactive is what brings its labels into the
        // preparation.
        foreach (var label in game.Engine.FindObjectsOfType<Label>(includeInactive: true))
        {
            var r = label.GetComponent<UIRect>()!.CanvasRect;
            prepared.Prepare(label, atlas, r.Width, r.Height);
        }
        Assert.True(prepared.Contains(listener._missionName!), "the hidden panel's mission name was not prepared");
        var unprepared = new LabelLayouts();

        // The panel as the painter meets it on its first frame up: each label's layout for its box.
        long LayOut(LabelLayouts layouts)
        {
            // The counter covers the current thread alone, so tests running in parallel do not add
            // to it. The loop below must not allocate anything itself, or its bytes would be
            // charged to the layouts.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var label in panelLabels)
            {
                if (label.TextSpan.Length == 0) continue;
                var r = label.GetComponent<UIRect>()!.CanvasRect;
                layouts.Layout(label, atlas, r.Width, r.Height);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var zones = game.Engine.FindObjectsOfType<MissionZone>(includeInactive: true);
        Assert.Equal(60, zones.Count);
        bool first = true;
        foreach (var zone in zones)
        {
            // The new texts are set before LayOut takes its first reading, so strings made here
            // are not counted, just the work of laying them out.
            listener.EnableMissionStart(Nothing, zone._missionName, zone._mission!.reward);
            Assert.True(panel.ActiveSelf);
            long bytes = LayOut(prepared);
            // Runs for the first zone only, because after one pass the unprepared cache holds
            // layouts too and would no longer show the cost of making them.
            Assert.True(bytes == 0, $"the start panel for '{zone._missionName}' laid out {bytes} bytes");
            // Without the hold's preparation the same first showing makes layouts: this test sees the difference.
            if (first) Assert.True(LayOut(unprepared) > 0, "an unprepared panel laid out without allocating");
            first = false;
            // Hides the panel again, so the ActiveSelf check of the next zone proves that zone's
            // own call raised it.
            listener.DisableMissionStart();
        }
    }

    private static void Nothing() { }

    public static TheoryData<string, string> TextChanges => new()
    {
        { "", "Parking Level 12" },
        { "MISSION", "<color=#FF9827>KM</color> 120" },
        { "0", "12345678" },
        // Longer than the room made ahead, and wrapping over several lines of the 300 px box.
        { "Reward", string.Join(' ', Enumerable.Repeat("Drive through the glowing gate", 6)) },
        { "Two\nlines", "One" },
    };

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void A_prepared_label_whose_text_changes_is_laid_out_as_a_fresh_one(string before, string after)
    {
        var atlas = Atlas();
        var label = Label(before);
        var layouts = new LabelLayouts();
        layouts.Prepare(label, atlas, 300, 120);
        // Laying out the old text first makes the cache hold a finished layout, so the next call
        // has to replace its glyphs and not merely fill an empty one.
        layouts.Layout(label, atlas, 300, 120);
        label.Text = after;
        var changed = Placed(layouts.Layout(label, atlas, 300, 120));

        var fresh = new TextLayout();
        // The reference gets the same atlas, box and alignment, so any difference left comes from
        // reusing the cached layout.
        fresh.Build(label, label.Color, atlas, label.Bold, 300, 120, label.Align);
        Assert.Equal(Placed(fresh), changed);
        // Spaces count as glyphs, line breaks and tags do not: the KM text has 29 characters, less
        // 23 for its tags, which leaves the 6 of "KM 120".
        Assert.Equal(after.Replace("\n", "").Length - CountTags(after), changed.Count);
    }

    /// <summary>
    /// Allows for one pair of colour tags at most, so a new case with two pairs would need a real
    /// count.
    /// </summary>
    private static int CountTags(string s) => s.Contains('<') ? "<color=#FF9827></color>".Length : 0;

    [Fact]
    public void Hidden_labels_keep_their_layouts_and_destroyed_ones_let_go()
    {
        var game = new HeadlessGame();
        var atlas = Atlas();
        var root = game.Engine.CreateObject("panel");
        root.AddComponent<UIRect>().At(0, 0, 400, 200, 0, 0);
        var kept = root.CreateChild("kept");
        kept.AddComponent<UIRect>().Stretch();
        var keptLabel = kept.AddComponent<Label>();
        keptLabel.Text = "Reward";
        var gone = root.CreateChild("gone");
        gone.AddComponent<UIRect>().Stretch();
        var goneLabel = gone.AddComponent<Label>();
        goneLabel.Text = "Start";
        // Hiding the parent hides both labels, so from here on being destroyed is all that sets
        // them apart.
        root.SetActive(false);

        var layouts = new LabelLayouts();
        layouts.Prepare(keptLabel, atlas, 400, 200);
        layouts.Prepare(goneLabel, atlas, 400, 200);
        // Runs many frames while the labels are hidden, so a layout dropped merely for going
        // unused would show up below.
        game.Frames(400);
        game.Engine.Destroy(gone);
        // No frame runs between Destroy and this call, so the label must already count as
        // destroyed.
        layouts.ForgetDestroyed();

        Assert.True(layouts.Contains(keptLabel), "a hidden live label lost its layout");
        Assert.False(layouts.Contains(goneLabel), "a destroyed label's layout is still held");
        Assert.Equal(1, layouts.Count);
    }
}
