/*
 * Checks point probes and rays against flat rectangles on the UI plane. Panel makes a bare
 * collider with its own rectangle and sorting order, while one test puts the collider on a UI
 * element, whose canvas rectangle it then takes over. Queries go through the engine's physics
 * world and are compared by collider instance.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Point probes and rays on the UI plane.</summary>
public class Collider2DTests
{
    private static Collider2D Panel(Engine e, string name, Rect rect, int order = 0)
    {
        var c = e.CreateObject(name).AddComponent<Collider2D>();
        c.Rect = rect;
        c.SortingOrder = order;
        return c;
    }

    [Fact]
    public void Point_probe_finds_the_topmost_active_rectangle()
    {
        using var e = TestEngine.Create();
        var back = Panel(e, "back", new Rect(0, 0, 400, 400));
        var front = Panel(e, "front", new Rect(100, 100, 100, 100), order: 1);
        var later = Panel(e, "later", new Rect(300, 300, 50, 50));

        // The point lies in both back and front, and front's sorting order of 1 beats 0.
        Assert.Same(front, e.Physics.OverlapPoint2D(new Vector2(150, 150)));
        // Here both orders are 0, and the rectangle made later wins.
        Assert.Same(later, e.Physics.OverlapPoint2D(new Vector2(320, 320)));
        Assert.Same(back, e.Physics.OverlapPoint2D(new Vector2(50, 50)));
        Assert.Null(e.Physics.OverlapPoint2D(new Vector2(500, 50)));

        // Two ways to leave the search: an inactive object, and further down a disabled collider
        // on an object that is still active.
        front.GameObject.SetActive(false);
        Assert.Same(back, e.Physics.OverlapPoint2D(new Vector2(150, 150)));
        later.Enabled = false;
        Assert.Same(back, e.Physics.OverlapPoint2D(new Vector2(320, 320)));
    }

    [Fact]
    public void A_ui_element_is_probed_by_its_canvas_rectangle()
    {
        using var e = TestEngine.Create();
        var canvas = e.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = e.CreateObject("button", canvas);
        button.AddComponent<UIRect>().At(0, 0, 200, 100, 0f, 0f);
        var c = button.AddComponent<Collider2D>();
        e.Step(TestEngine.Frame);

        Assert.Equal(button.GetComponent<UIRect>()!.CanvasRect, c.CanvasRect);
        Assert.Same(c, e.Physics.OverlapPoint2D(new Vector2(150, 50)));
        Assert.Null(e.Physics.OverlapPoint2D(new Vector2(250, 50)));
    }

    [Fact]
    public void Ray_meets_the_nearest_rectangle_on_its_way()
    {
        using var e = TestEngine.Create();
        var near = Panel(e, "near", new Rect(100, 0, 50, 50));
        Panel(e, "far", new Rect(300, 0, 50, 50));

        // The direction is two units long, yet the distance comes back as 100, so it is measured
        // in plane units and not in lengths of the direction.
        var hit = e.Physics.Raycast2D(new Vector2(0, 25), new Vector2(2, 0), 1000f);
        Assert.Same(near, hit.Collider);
        Assert.Equal(100f, hit.Distance, 3);
        Assert.Equal(new Vector2(100, 25), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);

        // The near edge is 100 away, so a reach of 99 just misses it.
        Assert.False(e.Physics.Raycast2D(new Vector2(0, 25), Vector2.UnitX, 99f).Hit);
        Assert.False(e.Physics.Raycast2D(new Vector2(0, 100), Vector2.UnitX, 1000f).Hit);
        // The start lies inside the rectangle, which counts as a hit at distance 0.
        var inside = e.Physics.Raycast2D(new Vector2(120, 25), -Vector2.UnitX, 10f);
        Assert.Same(near, inside.Collider);
        Assert.Equal(0f, inside.Distance);
    }
}
