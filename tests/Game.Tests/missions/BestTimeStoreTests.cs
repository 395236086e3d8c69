/*
 * Tests the records kept for a mission, namely the best time, the best score and their display
 * text, and the ghost run that is saved as text. The record tests write to a fresh KeyValueStore,
 * call BestTimes.Record and read the result back through the same store; the ghost tests encode a
 * run and decode it into a second one. Damaged saved data must count as no data and must not cause
 * an exception.
 */
using System.Numerics;
using CamberCity.Game.Missions;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Tests.Missions;

public class BestTimeStoreTests
{
    private const string Mission = "Parkour Level 2";

    /// <summary>
    /// Three rules are checked together: an equal time is not a new best, a stored value that is
    /// negative or infinite gives way to a valid run, and a run of 0 or NaN never replaces a good
    /// time.
    /// </summary>
    [Theory]
    // stored before (NaN: none), this run, best after, new best?
    [InlineData(float.NaN, 42.5f, 42.5f, true)]
    [InlineData(40f, 42.5f, 40f, false)]
    [InlineData(45f, 42.5f, 42.5f, true)]
    [InlineData(42.5f, 42.5f, 42.5f, false)]
    [InlineData(-3f, 42.5f, 42.5f, true)]
    [InlineData(float.PositiveInfinity, 42.5f, 42.5f, true)]
    [InlineData(40f, 0f, 40f, false)]
    [InlineData(40f, float.NaN, 40f, false)]
    public void A_won_run_replaces_the_best_time_only_when_faster_and_damaged_values_count_as_none(float before, float run, float after, bool newBest)
    {
        var store = new KeyValueStore();
        // NaN in the first column means that the key is not written at all, which tests a missing
        // entry and not a stored NaN.
        if (!float.IsNaN(before)) store.SetFloat(BestTimes.TimeKey(Mission), before);
        var result = BestTimes.Record(store, Mission, run);
        Assert.Equal(newBest, result.IsNewBest);
        Assert.Equal(after, BestTimes.BestTime(store, Mission));
    }

    [Fact]
    public void A_best_time_kept_as_the_wrong_kind_is_read_as_none_and_overwritten_by_the_next_win()
    {
        var store = new KeyValueStore();
        store.SetString(BestTimes.TimeKey(Mission), "fast");
        // No record is reported as 0, not as an error, and Line then gives empty text.
        Assert.Equal(0f, BestTimes.BestTime(store, Mission));
        Assert.Equal("", BestTimes.Line(store, Mission));
        Assert.True(BestTimes.Record(store, Mission, 50f).IsNewBest);
        Assert.Equal("Best 50.0", BestTimes.Line(store, Mission));
    }

    [Fact]
    public void Street_x_keeps_the_highest_score_apart_from_the_fastest_time()
    {
        var store = new KeyValueStore();
        const string run = "StreetX Level 0";
        BestTimes.Record(store, run, 30f, 10450);
        // The second run is faster but scores less, so the two records have to come from different
        // runs: the time drops to 25 while the score stays at 10450.
        var second = BestTimes.Record(store, run, 25f, 10150);
        Assert.True(second.IsNewBest);
        Assert.Equal(10450, second.BestScore);
        Assert.Equal(25f, BestTimes.BestTime(store, run));
        Assert.Equal(10450, BestTimes.BestScore(store, run));
        Assert.Equal("Best 25.0   ·   best score 10,450", BestTimes.Line(store, run));
    }

    /// <summary>
    /// Rounding has to happen before the split into minutes: 59.96 rounds to 60.0 and must carry
    /// over to 1:00.0. Times under a minute show no minutes part, and values that are no valid time
    /// show dashes.
    /// </summary>
    [Theory]
    [InlineData(0f, "--")]
    [InlineData(4.2f, "4.2")]
    [InlineData(59.96f, "1:00.0")]
    [InlineData(65.34f, "1:05.3")]
    [InlineData(600.07f, "10:00.1")]
    [InlineData(float.NaN, "--")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string shown) => Assert.Equal(shown, BestTimes.Format(seconds));

    [Theory]
    [InlineData("")]
    [InlineData("G1:")]
    [InlineData("G1:not base64!")]
    [InlineData("G2:AAAAAA==")]
    [InlineData("G1:AQAAAA==")]
    public void A_damaged_ghost_reads_as_no_ghost(string text)
    {
        var run = new GhostRun();
        // The run already holds a pose, so a Count of 0 afterwards shows that a failed decode
        // clears it and doesn't leave the old path behind.
        run.Add(Vector3.One, Quaternion.Identity);
        Assert.False(run.TryDecode(text));
        Assert.Equal(0, run.Count);
    }

    [Fact]
    public void A_ghost_keeps_its_poses_through_the_save_text_and_holds_still_past_its_ends()
    {
        var run = new GhostRun();
        for (int i = 0; i < 50; i++)
            run.Add(new Vector3(i * 1.5f, 0.5f, MathF.Sin(i * 0.2f) * 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f));
        var back = new GhostRun();
        Assert.True(back.TryDecode(run.Encode()));
        Assert.Equal(run.Count, back.Count);
        // Positions are compared exactly, so the text form may not round them.
        for (int i = 0; i < run.Count; i++) Assert.Equal(run.PositionAt(i), back.PositionAt(i));
        // Fifty poses last 4.9 seconds, which makes the interval 0.1 seconds: time 2.5 falls on
        // pose 25, whose yaw is 25 × 0.05 = 1.25 radians.
        back.Sample(2.5f, out _, out var q);
        Assert.True(Quaternion.Dot(q, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25 * 0.05f)) > 0.9999f);
        // Times outside the run are held at its ends: -1 gives pose 0 and 99 gives pose 49,
        // without extrapolating.
        back.Sample(-1f, out var first, out _);
        back.Sample(99f, out var last, out _);
        Assert.Equal(run.PositionAt(0), first);
        Assert.Equal(run.PositionAt(49), last);
        Assert.Equal(4.9f, back.Duration, 3);
    }
}
