/*
 * Checks which canvas, button or collider the engine finds when things overlap, and when a picture
 * lets the view behind it count as hidden. Each test builds a small scene with AddCanvas and
 * AddButton, steps a frame, then asks e.Ui or e.Physics. Positions are in canvas units of a 1920
 * by 1080 layout, with y growing down the screen.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.UI;

/// <summary>Canvases that cover the game, masks that clip a strip, and the 2D ray from the window's middle.</summary>
public class CoveringCanvasTests
{
    /// <summary>
    /// The text goes into a stretched child label as well as the object's name, and the button is
    /// returned so that a test can check for this very instance.
    /// </summary>
    private static Button AddButton(Engine e, GameObject parent, string text, float x, float y, float w, float h)
    {
        var o = e.CreateObject(text, parent);
        o.AddComponent<UIRect>().At(x, y, w, h, 0f, 0f);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var l = e.CreateObject("Label", o);
        l.AddComponent<UIRect>().Stretch();
        l.AddComponent<Label>().Text = text;
        return b;
    }

    private static GameObject AddCanvas(Engine e, string name, int order, bool blocks)
    {
        var o = e.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = order;
        c.BlocksInputBelow = blocks;
        return o;
    }

    [Fact]
    public void A_covering_canvas_hides_what_is_below_from_clicks_keys_and_text_until_it_goes()
    {
        using var e = TestEngine.Create();
        var game = AddCanvas(e, "game", 0, blocks: false);
        var below = AddButton(e, game, "Buy", 100, 100, 200, 80);
        var cover = AddCanvas(e, "cover", 10, blocks: true);
        var above = AddButton(e, cover, "Skip", 1600, 40, 200, 80);
        e.Frames(1);

        Assert.Null(e.Ui.FindButton("Buy"));
        Assert.Same(above, e.Ui.FindButton("Skip"));
        Assert.False(e.Ui.AnyTextContains("Buy"));
        // The point lies inside Buy (x 100 to 300, y 100 to 180) but outside Skip, so no button is
        // returned while the pointer still counts as over the UI.
        Assert.Null(e.Ui.HitTest(new Vector2(150, 120), out bool over, out _));
        Assert.True(over, "the empty part of a covering canvas still takes the pointer");
        Assert.Equal([above], e.Ui.VisibleButtons(new List<Button>()));

        cover.SetActive(false);
        e.Frames(1);
        Assert.Same(below, e.Ui.FindButton("Buy"));
        Assert.Same(below, e.Ui.HitTest(new Vector2(150, 120), out _, out _));
    }

    [Fact]
    public void A_mask_clips_where_its_children_take_the_pointer()
    {
        using var e = TestEngine.Create();
        var canvas = AddCanvas(e, "canvas", 0, blocks: false);
        var window = e.CreateObject("window", canvas);
        window.AddComponent<UIRect>().At(0, 0, 400, 200, 0f, 0f);
        window.AddComponent<RectMask>();
        var card = AddButton(e, window, "Card", 300, 0, 300, 200);
        e.Frames(1);

        // The card spans x 300 to 600 and the mask ends at 400, so 350 is in both and 500 is in
        // the card alone.
        Assert.Same(card, e.Ui.HitTest(new Vector2(350, 100), out _, out _));
        Assert.Null(e.Ui.HitTest(new Vector2(500, 100), out _, out _));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)]
    public void The_centre_ray_starts_in_the_middle_of_the_window_and_goes_up_the_screen(int width, int height)
    {
        using var e = TestEngine.Create();
        e.Ui.ScreenWidth = width;
        e.Ui.ScreenHeight = height;
        var canvas = AddCanvas(e, "canvas", 0, blocks: false);
        // A card over the middle line of the canvas, and one above it.
        var middle = e.CreateObject("middle", canvas);
        // Spans 940 to 980 by 500 to 580 and so contains the centre (960, 540). The ray starts
        // inside it, which is why the distance is exactly 0.
        middle.AddComponent<UIRect>().At(940, 500, 40, 80, 0f, 0f);
        var mid = middle.AddComponent<Collider2D>();
        var high = e.CreateObject("high", canvas);
        high.AddComponent<UIRect>().At(900, 100, 120, 60, 0f, 0f);
        var top = high.AddComponent<Collider2D>();
        e.Frames(1);

        var hit = e.Physics.RaycastScreenCentreUp2D();
        Assert.Same(mid, hit.Collider);
        Assert.Equal(0f, hit.Distance);

        middle.SetActive(false);
        // No frame is stepped here: the ray must pass over an inactive collider straight away.
        hit = e.Physics.RaycastScreenCentreUp2D();
        Assert.Same(top, hit.Collider);
        // Going up, the ray meets the lower edge of "high", 100 + 60 = 160. The same number is
        // expected at every window size, so the point is in canvas units, not window pixels; the
        // tolerance absorbs rounding from the scaling.
        Assert.Equal(160f, hit.Point.Y, 0.01f);
    }

    /// <summary>
    /// Each row after the first breaks one condition for a full cover. The names are matched as
    /// strings in the test below, and one that matches no branch there builds the plain opaque
    /// cover, as "opaque" itself does.
    /// </summary>
    public static TheoryData<string, bool> Covers => new()
    {
        { "opaque", true },
        { "see-through", false },
        { "rounded", false },
        { "textured", false },
        { "part filled", false },
        { "short of the edge", false },
        { "scaled", false },
        { "inactive", false },
        { "grandchild", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Only_a_flat_opaque_picture_over_the_whole_canvas_hides_the_view(string kind, bool hides)
    {
        using var e = TestEngine.Create();
        var game = AddCanvas(e, "game", 0, blocks: false);
        AddButton(e, game, "Buy", 100, 100, 200, 80);
        var top = AddCanvas(e, "loading", 100, blocks: false);
        var parent = kind == "grandchild" ? e.CreateObject("holder", top) : top;
        // The holder fills the canvas, so the cover inside it is as large as in the opaque case
        // and only its depth in the tree differs.
        if (kind == "grandchild") parent.AddComponent<UIRect>().Stretch();
        var o = e.CreateObject("cover", parent);
        var rect = o.AddComponent<UIRect>();
        // Leaves a strip 20 units wide uncovered at the right.
        if (kind == "short of the edge") rect.At(0, 0, 1900, 1080, 0f, 0f);
        else rect.Stretch();
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.05f, 0.06f, 0.08f, kind == "see-through" ? 0.9f : 1f);
        if (kind == "rounded") img.Style = ImageStyle.Rounded;
        if (kind == "textured") img.Texture = new Texture("picture", 2, 2);
        if (kind == "part filled") img.FillAmount = 0.5f;
        if (kind == "scaled") o.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        if (kind == "inactive") o.SetActive(false);
        e.Frames(1);

        // The 1 is not the sort order, which is 100; it fits the canvas's place counted from 0,
        // with "game" first. No cover gives -1. The loading canvas does not block input, so hiding
        // the view does not depend on that flag.
        Assert.Equal(hides ? 1 : -1, e.Ui.OpaqueCoverCanvas());
        top.SetActive(false);
        // Once its canvas is inactive, even the opaque picture must stop hiding the view.
        e.Frames(1);
        Assert.Equal(-1, e.Ui.OpaqueCoverCanvas());
    }
}
