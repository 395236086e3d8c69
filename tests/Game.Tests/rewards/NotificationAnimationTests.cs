/*
 * Checks a pop-up that glides towards a target, rests, hides itself and returns to its start.
 * Showing the object begins the motion, and hiding it, from inside or outside, puts it back. Build
 * leaves it hidden, so each test chooses the moment the glide begins.
 */
using System.Numerics;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Rewards;

public class NotificationAnimationTests
{
    private sealed record Popup(GameObject Object, UIRect Rect, NotificationAnimation Motion);

    // A pop-up waiting at (0, -100) above its spot at (0, 100), both hung from the top edge.
    private static Popup Build(RewardWorld w) => w.Load("Garage", s =>
    {
        var canvas = RewardWorld.Canvas(s);
        var spot = canvas.CreateChild("Spot").AddComponent<UIRect>().At(0, 100, 600, 80, 0.5f, 0f);
        var o = canvas.CreateChild("Popup");
        var rect = o.AddComponent<UIRect>().At(0, -100, 600, 80, 0.5f, 0f);
        var motion = o.AddComponent<NotificationAnimation>();
        motion.target = spot;
        o.SetActive(false);
        return new Popup(o, rect, motion);
    });

    [Fact]
    public void At60FramesASecond_EachFrameCovers5PercentOfTheWayLeft()
    {
        using var w = new RewardWorld();
        var p = Build(w);

        p.Object.SetActive(true);
        // The first step is taken on showing, before any frame is run: -100 + 200 × 0.05 = -90.
        float expected = -100f + 200f * 0.05f;
        Assert.Equal(expected, p.Rect.AnchoredPosition.Y, 3);
        for (int frame = 0; frame < 30; frame++)
        {
            w.Frames(1);
            // The share is of the way left, so the steps shrink: from -90 the next is 190 × 0.05 =
            // 9.5, to -80.5.
            expected += (100f - expected) * 0.05f;
            Assert.Equal(expected, p.Rect.AnchoredPosition.Y, 3);
        }
        Assert.Equal(0f, p.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AfterTheGlideAndASecondsRest_ThePopupHides_AndIsBackWhereItStarted()
    {
        using var w = new RewardWorld();
        var p = Build(w);

        p.Object.SetActive(true);
        w.Seconds(2.9f);
        Assert.InRange(p.Rect.AnchoredPosition.Y, 99f, 100f);
        // Brings the time to 4.0 seconds with the pop-up still shown; it has to hide by 4.2.
        w.Seconds(0.2f + 0.9f);
        Assert.True(p.Object.ActiveSelf);
        w.Seconds(0.2f);

        Assert.False(p.Object.ActiveSelf);
        Assert.Equal(new Vector2(0, -100), p.Rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector3(0, -100, 0), p.Motion._startPosition);
    }

    [Fact]
    public void APopupHiddenMidGlide_StartsFromItsFirstPlace_WhenShownAgain()
    {
        using var w = new RewardWorld();
        var p = Build(w);

        p.Object.SetActive(true);
        w.Seconds(0.5f);
        // Some 30 frames in, the pop-up is near 59, well away from both ends.
        Assert.InRange(p.Rect.AnchoredPosition.Y, 0f, 99f);
        p.Object.SetActive(false);
        Assert.Equal(new Vector2(0, -100), p.Rect.AnchoredPosition);

        p.Object.SetActive(true);
        // Again -90, one step from the first place. A start position taken anew in mid-glide would
        // give a different value.
        Assert.Equal(-90f, p.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(-100f, p.Motion._startPosition.Y);
    }
}
