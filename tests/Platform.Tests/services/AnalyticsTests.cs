/*
 * Checks the analytics log, which appends one JSON object per line to a file next to the save. An
 * instance records only after Start, hands its lines to a writer thread, and has to be disposed
 * before the file is read, which is why the tests wrap it in inner using blocks. Opening the file
 * again first cuts off a last line that has no end. The final test puts this together: a child
 * process writes, is killed, and the file is checked before and after that repair. Lines is the
 * shared reader and itself asserts that the file is whole.
 */
using System.Text;
using System.Text.Json;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Services;
using CamberCity.Platform.Tests.Storage;
using CamberCity.Platform.Time;

namespace CamberCity.Platform.Tests.Services;

/// <summary>Analytics as JSON lines beside the save: nothing when off, whole lines always, even after a kill.</summary>
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fixed time lets a test compare the logged time exactly, even against a second instance of
    /// this clock.
    /// </summary>
    private sealed class FixedClock : IWallClock
    {
        public DateTimeOffset Now { get; } = new(2026, 6, 11, 17, 30, 0, TimeSpan.FromHours(2));
    }

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// An empty file is accepted and gives an empty list. Anything else must end in a newline and
    /// hold one JSON object a line.
    /// </summary>
    private static List<JsonElement> Lines(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        Assert.True(text.Length == 0 || text.EndsWith('\n'), "the file does not end with a whole line");
        var list = new List<JsonElement>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            // The element reads from memory owned by the document, which is disposed at the end of
            // this pass; the clone outlives it.
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    [Fact]
    public void Events_are_one_json_object_a_line_with_time_number_name_and_fields()
    {
        var path = _dir.File(JsonLinesAnalytics.FileName);
        using var log = new Log(console: false);
        using (var a = new JsonLinesAnalytics(path, enabled: true, log, new FixedClock()))
        {
            // Logged before Start, so it must leave no trace: session_start is the first line, and
            // the event after it has number 2, so this one did not use up a number either.
            a.LogEvent("before_start");
            a.Start("key", new AnalyticsConfig());
            // The quotes and the newline must be escaped, or the value would break its line in
            // two. JSON has no number for NaN, so that field is expected as null.
            a.LogEvent("ad_rewarded_paid", AnalyticsField.Of("kind", "Gold1000 \"quoted\"\n"), AnalyticsField.Of("amount", 1000), AnalyticsField.Of("bad", double.NaN));
        }
        var lines = Lines(path);
        Assert.Equal(["session_start", "ad_rewarded_paid"], lines.Select(l => l.GetProperty("event").GetString()));
        var e = lines[1];
        Assert.Equal(2, e.GetProperty("seq").GetInt64());
        Assert.Equal(lines[0].GetProperty("session").GetString(), e.GetProperty("session").GetString());
        Assert.Equal(new FixedClock().Now, e.GetProperty("time").GetDateTimeOffset());
        Assert.Equal("Gold1000 \"quoted\"\n", e.GetProperty("kind").GetString());
        Assert.Equal(1000, e.GetProperty("amount").GetInt32());
        // The field stays in the line with a null value; were it left out, GetProperty would
        // throw.
        Assert.Equal(JsonValueKind.Null, e.GetProperty("bad").ValueKind);
    }

    [Fact]
    public void Line_buffers_used_again_keep_every_line_whole_and_its_own_and_cost_nothing_once_warm()
    {
        var path = _dir.File(JsonLinesAnalytics.FileName);
        using var log = new Log(console: false);
        const int events = 400;
        long warm;
        using (var a = new JsonLinesAnalytics(path, enabled: true, log, new FixedClock()))
        {
            a.Start("key", new AnalyticsConfig());
            // Long and short lines in turn: a buffer used again must not carry the tail of a longer line before it.
            for (int i = 0; i < events; i++)
                a.LogEvent("pickup", AnalyticsField.Of("id", i), AnalyticsField.Of("note", new string('x', i % 3 == 0 ? 700 : i % 40)));
            // Once the writer has handed buffers back, a short event allocates nothing on the caller's thread.
            a.LogEvent("warm", AnalyticsField.Of("id", 0));
            // The hand-back happens on the writer's thread: give it its time, a bounded spin.
            Assert.True(SpinWait.SpinUntil(() => a.FreeLines > 0, TimeSpan.FromSeconds(10)), "no line buffer came back from the writer");
            // The counter covers this thread only, so work on the writer's thread does not disturb
            // it. Building the fields is inside the measured stretch and must be free of
            // allocations as well.
            long before = GC.GetAllocatedBytesForCurrentThread();
            a.LogEvent("money_pickup", AnalyticsField.Of("id", 7), AnalyticsField.Of("amount", 200));
            warm = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var lines = Lines(path);
        var pickups = lines.Where(l => l.GetProperty("event").GetString() == "pickup").ToList();
        Assert.Equal(events, pickups.Count);
        for (int i = 0; i < events; i++)
        {
            Assert.Equal(i, pickups[i].GetProperty("id").GetInt32());
            // Notes run 700, 1, 2, 700, 4, 5 and so on, with an empty one at i = 40. A leftover
            // tail would show as a wrong length or as a line that does not parse.
            Assert.Equal(i % 3 == 0 ? 700 : i % 40, pickups[i].GetProperty("note").GetString()!.Length);
        }
        // Also shows that disposing writes no closing event after the last one logged.
        Assert.Equal("money_pickup", lines[^1].GetProperty("event").GetString());
        Assert.Equal(0, warm);
    }

    [Fact]
    public void Off_by_the_setting_or_without_a_save_folder_nothing_is_written()
    {
        var path = _dir.File(JsonLinesAnalytics.FileName);
        using var log = new Log(console: false);
        using (var off = new JsonLinesAnalytics(path, enabled: false, log, new FixedClock()))
        {
            off.Start("key", new AnalyticsConfig());
            off.LogEvent("anything");
            // Start still counts when recording is off, so a caller can see that the service is
            // up; only IsRecording tells the two states apart.
            Assert.True(off.IsStarted);
            Assert.False(off.IsRecording);
        }
        Assert.False(File.Exists(path));
        Assert.True(log.Contains("off in the settings"));
        // A null path stands for having no save folder, and must be accepted even though the
        // setting is on.
        using var nowhere = new JsonLinesAnalytics(null, enabled: true, log, new FixedClock());
        nowhere.Start("key", new AnalyticsConfig());
        nowhere.LogEvent("anything");
        Assert.False(nowhere.IsRecording);
    }

    /// <summary>
    /// The number is the length of the text after the last newline: {"se is 4 characters and {"half
    /// is 6, where no newline exists and the whole file goes. A file that ends in a newline, or is
    /// empty, loses nothing and logs no warning.
    /// </summary>
    [Theory]
    [InlineData("{\"seq\":1}\n{\"seq\":2}\n{\"se", 4)]
    [InlineData("{\"seq\":1}\n", 0)]
    [InlineData("{\"half", 6)]
    [InlineData("", 0)]
    public void A_line_cut_short_is_dropped_when_the_file_is_opened_again(string before, int dropped)
    {
        var path = _dir.File(JsonLinesAnalytics.FileName);
        File.WriteAllText(path, before);
        using var log = new Log(console: false);
        Assert.Equal(dropped, JsonLinesAnalytics.DropTornTail(path, log));
        Assert.Equal(dropped > 0, log.Contains("[warning]"));
        using (var a = new JsonLinesAnalytics(path, enabled: true, log, new FixedClock()))
            a.Start("", new AnalyticsConfig());
        // A new session must start on a line of its own after the cut; glued to a leftover piece,
        // it would not parse.
        Assert.Equal("session_start", Lines(path)[^1].GetProperty("event").GetString());
    }

    /// <summary>A child process logs events in a loop and is SIGKILLed at random moments; the file must stay whole lines.</summary>
    [Fact]
    public void The_file_is_whole_json_lines_after_the_game_is_killed_while_writing()
    {
        const int rounds = 12;
        var child = StoreKillTests.StoreKillChild.Build();
        var path = _dir.File(JsonLinesAnalytics.FileName);
        // The seed fixes how many batches each round waits for; the exact moment of the kill still
        // varies with the timing of the two processes.
        var random = new Random(20260612);
        int sessions = 0, total = 0;
        for (int round = 0; round < rounds; round++)
        {
            var run = child.StartWith("--analytics", path);
            try
            {
                // Killed after a random number of batches of a hundred events, some of them at once.
                int batches = random.Next(0, 12);
                // The line "started" sets the count to 0 and each later line adds one. With
                // batches = 0 the child is killed right after it starts, with 3 after three more
                // lines.
                for (int seen = -1; seen < batches;)
                {
                    var line = run.Process.StandardOutput.ReadLine()
                        ?? throw new Xunit.Sdk.XunitException($"round {round}: the child ended early: {run.Errors()}");
                    if (line != "started") seen++;
                    else seen = 0;
                }
            }
            finally
            {
                // Runs on failure too, so a failed read does not leave the child running.
                run.Kill();
            }

            // Before anything repairs it, every line that has its end is a whole JSON object.
            var text = File.ReadAllText(path, Encoding.UTF8);
            // Without any newline this is -1, the slice below is empty and nothing is parsed.
            int end = text.LastIndexOf('\n');
            foreach (var line in text[..(end + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
                using (JsonDocument.Parse(line)) { }

            using var log = new Log(console: false);
            JsonLinesAnalytics.DropTornTail(path, log);
            var lines = Lines(path);
            // Within a run the numbers only go up: nothing was written twice or out of order.
            var lastOf = new Dictionary<string, long>();
            foreach (var l in lines)
            {
                var session = l.GetProperty("session").GetString()!;
                long seq = l.GetProperty("seq").GetInt64();
                Assert.True(seq > lastOf.GetValueOrDefault(session), $"round {round}: event {seq} after {lastOf.GetValueOrDefault(session)} in one run");
                lastOf[session] = seq;
            }
            // The rounds append to the same file, so these values cover the rounds so far and the
            // last round leaves the totals checked below: 6 to 12 sessions and more than 600
            // events.
            sessions = lastOf.Count;
            total = lines.Count;
        }
        // A run killed before its first line reached the file leaves nothing of itself; the others all do.
        Assert.InRange(sessions, rounds / 2, rounds);
        Assert.True(total > rounds * 50, $"only {total} events in {rounds} runs");
    }
}
