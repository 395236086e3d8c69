/*
 * Checks when routines, awaited delays and fixed steps run as the engine is stepped by hand. Most
 * tests start Host.Waits with one kind of wait, step a known number of frames, and read from
 * Host.Notes whether the routine has gone on. Changing the time scale separates waits on game time
 * from waits on real time.
 */
using System.Collections;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Platform.Tests.Time;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Notes = new();
        public float ResumedAt = -1f;

        /// <summary>
        /// Runs up to the yield inside StartRoutine, before any frame is stepped, so one note means
        /// still waiting and two mean resumed. ResumedAt is taken from real time, which lets a test
        /// check the moment as well as the fact.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Notes.Add("begin");
            yield return wait;
            Notes.Add(label);
            ResumedAt = Engine.Time.UnscaledTime;
        }
    }

    private static Host MakeHost(Engine engine) => engine.CreateObject("host").AddComponent<Host>();

    [Theory]
    [InlineData(false, 1.0f)] // game seconds stand still at time scale 0
    [InlineData(true, 1.0f)]  // real seconds do not
    public void Waits_measure_game_or_real_time(bool realTime, float seconds)
    {
        var engine = TestEngine.Create();
        var host = MakeHost(engine);
        engine.Time.TimeScale = 0f;
        object wait = realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        host.StartRoutine(host.Waits(wait, "done"));
        engine.Frames(90, 1f / 60f); // 1.5 s of frames
        Assert.Equal(realTime ? 2 : 1, host.Notes.Count);
        // Resumed in the first frame at or after one real second.
        if (realTime) Assert.InRange(host.ResumedAt, 1f - 1e-4f, 1f + 1f / 60f + 1e-4f);

        // With game time running again the game wait can finish. The real wait ended earlier and
        // must not add a third note, so both cases end at two.
        engine.Time.TimeScale = 1f;
        engine.Frames(61);
        Assert.Equal(2, host.Notes.Count);
    }

    [Fact]
    public void A_stalled_frame_counts_in_full_for_real_time_waits_but_only_up_to_the_cap_for_the_game()
    {
        var engine = TestEngine.Create();
        var host = MakeHost(engine);
        host.StartRoutine(host.Waits(new WaitForSecondsRealtime(2f), "held"));
        engine.Step(1f / 60f);
        // A scene built behind a loading hold can take most of a second in one frame.
        engine.Step(0.75f);
        // UnscaledDeltaTime is capped although UnscaledTime takes the stall in full, so adding up
        // the deltas would not give UnscaledTime after a long frame.
        Assert.Equal(Clock.MaxFrameTime, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 60f + Clock.MaxFrameTime, engine.Time.TimeSinceStart, 4);
        Assert.Equal(1f / 60f + 0.75f, engine.Time.UnscaledTime, 4);

        // 1/60 + 0.75 + 75/60 = 2.0167. The two seconds fall due after 74 of these frames, where
        // float rounding may push the resume into the 75th; hence the spare frame and the
        // tolerance below.
        engine.Frames(75, 1f / 60f); // 2.0167 real seconds in all
        Assert.Equal(["begin", "held"], host.Notes);
        Assert.InRange(host.ResumedAt, 2f - 1e-4f, 2f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void Null_waits_exactly_one_frame_and_end_of_frame_resumes_the_same_frame()
    {
        var engine = TestEngine.Create();
        var host = MakeHost(engine);
        host.StartRoutine(host.Waits(null!, "next"));
        Assert.Single(host.Notes);
        // A single long frame is enough: null counts frames, not seconds.
        engine.Step(0.5f);
        Assert.Equal(2, host.Notes.Count);

        var drawnAt = new List<long>();
        engine.Draw += () => drawnAt.Add(engine.Time.FrameCount);
        host.StartRoutine(host.Waits(WaitForEndOfFrame.Instance, "eof"));
        engine.Step(0.5f);
        // The host is reused, so its two earlier notes count too: "begin" makes three at the start
        // and "eof" four within the one step, which also drew once.
        Assert.Equal(4, host.Notes.Count);
        Assert.Single(drawnAt);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_first_frame_the_condition_holds()
    {
        var engine = TestEngine.Create();
        var host = MakeHost(engine);
        bool flag = false;
        host.StartRoutine(host.Waits(new WaitUntil(() => flag), "until"));
        engine.Frames(5);
        Assert.Single(host.Notes);
        // Set between frames; the routine goes on only when the next step asks the condition
        // again.
        flag = true;
        engine.Step(TestEngine.Frame);
        Assert.Equal(2, host.Notes.Count);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good()
    {
        var engine = TestEngine.Create();
        var host = MakeHost(engine);
        host.StartRoutine(host.Waits(new WaitForSeconds(0.5f), "never"));
        engine.Frames(10);
        host.GameObject.SetActive(false);
        // No frame passes between the two calls, so the routine must be dropped even though the
        // owner is active again by the next step.
        host.GameObject.SetActive(true);
        engine.Frames(60);
        Assert.Single(host.Notes);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void Async_delays_resume_on_the_frame_loop()
    {
        var engine = TestEngine.Create();
        var host = MakeHost(engine);
        int? resumedOnThread = null;
        long resumedFrame = -1;
        async Task Run()
        {
            await engine.Delays.Delay(1f, realTime: true);
            resumedOnThread = Environment.CurrentManagedThreadId;
            resumedFrame = engine.Time.FrameCount;
        }
        engine.Time.TimeScale = 0f;
        var previous = SynchronizationContext.Current;
        // An await captures the current context, so the engine's must be in place when Run reaches
        // its delay. Run returns at that await, and the previous context can be put back at once;
        // the continuation still goes to the engine and runs on the thread that steps the frames.
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        var task = Run();
        SynchronizationContext.SetSynchronizationContext(previous);
        engine.Frames(59);
        Assert.Null(resumedOnThread);
        engine.Frames(2);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOnThread);
        Assert.True(task.IsCompleted);
        // Rounding in the summed frame times decides whether one second is reached in frame 60 or
        // 61.
        Assert.InRange(resumedFrame, 60, 61);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var engine = TestEngine.Create();
        var counter = engine.CreateObject("c").AddComponent<FixedCounter>();
        // This frame adds no fixed step: the fifty that follow bring the count to exactly 50.
        engine.Step(0.02f); // starts
        engine.Frames(50, 0.02f);
        Assert.Equal(50, counter.Count);
        engine.Time.TimeScale = 0f;
        engine.Frames(50, 0.02f);
        Assert.Equal(50, counter.Count);
        engine.Time.TimeScale = 0.5f;
        // Fifty frames of 0.02 s at half speed are 0.5 s of game time, or 25 steps, taking the
        // count from 50 to 75.
        engine.Frames(50, 0.02f);
        Assert.Equal(75, counter.Count);
    }

    private sealed class FixedCounter : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }
}
