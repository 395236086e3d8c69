/*
 * Walks the local pop-up queue through its life: notices posted before EndInit are held, then one
 * shows at a time until it slides out or is clicked. The tests call BeginInit, EndInit and Post by
 * hand and advance frames, since the pop-up's timing moves with them.
 */
using CamberCity.Platform.Services;

namespace CamberCity.Platform.Tests.Services;

/// <summary>Local notifications: in-game pop-ups, in turn, after initialisation, opened by a click.</summary>
public class PushNotificationTests
{
    [Fact]
    public void Pop_ups_wait_for_the_end_of_initialisation_then_come_one_at_a_time_and_go_by_themselves()
    {
        using var e = TestEngine.Create(out var log);
        var push = e.Services.LocalPush;
        push.Post(new PushNotification("First", "one"));
        e.Frames(10);
        Assert.Null(push.Showing);

        push.BeginInit("");
        push.EndInit();
        push.Post(new PushNotification("Second", "two"));
        Assert.Equal("First", push.Showing?.Title);
        Assert.Equal(1, push.Waiting);
        e.Frames(2);
        Assert.True(e.Ui.AnyTextContains("First"));

        // Slide in, hold, slide out: then the next one.
        float shown = 2f * LocalPushNotifications.SlideSeconds + LocalPushNotifications.HoldSeconds;
        // Seconds times 60 gives frames; the 3 spare ones cover the cast's rounding down and the
        // hand-over to the next pop-up.
        e.Frames((int)(shown * 60f) + 3);
        Assert.Equal("Second", push.Showing?.Title);
        e.Frames((int)(shown * 60f) + 3);
        Assert.Null(push.Showing);
        Assert.False(e.Ui.AnyTextContains("Second"));
        Assert.True(log.Contains("no application id"));
    }

    [Fact]
    public void Clicking_a_pop_up_opens_it_once_and_takes_it_away()
    {
        using var e = TestEngine.Create();
        var push = e.Services.LocalPush;
        var opened = new List<string>();
        push.BeginInit("app-id");
        push.SetNotificationOpenedHandler(n => opened.Add(n.Title));
        push.EndInit();
        push.Post(new PushNotification("Spin ready", "Your loot case spin is waiting"));
        e.Frames(30);

        // The button is looked up by the notice's title; the click calls the opened handler and
        // clears Showing without waiting for a slide out.
        Assert.True(e.Ui.FindButton("Spin ready")!.Click());
        Assert.Equal(["Spin ready"], opened);
        Assert.Null(push.Showing);
        Assert.Null(e.Ui.FindButton("Spin ready"));
    }
}
