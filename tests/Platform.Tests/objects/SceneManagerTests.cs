/*
 * Checks how the scene manager moves from one registered scene to another: held background loads,
 * failed switches, reloads and scenes that reload themselves on entry. Each test starts from
 * WithScenes, which leaves scene A active, then requests a load and steps the engine by hand,
 * because a requested switch takes effect in a later step and not inside the request. Recorders in
 * both scenes write to one shared journal, so the order of callbacks across the old and the new
 * scene can be compared as a single list. Tests clear that journal just before the frames they
 * judge.
 */
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Tests.Objects;

public class SceneManagerTests
{
    /// <summary>
    /// Registers two good scenes and one whose builder throws, then loads A and steps once, so that
    /// callers begin with A active and its first callbacks already in the journal.
    /// </summary>
    private static Engine WithScenes(out CamberCity.Platform.Diagnostics.Log log, List<string> journal)
    {
        var engine = TestEngine.Create(out log);
        engine.Scenes.Register("A", s => s.CreateObject("a").AddComponent(new Recorder { Journal = journal, Id = "a" }));
        engine.Scenes.Register("B", s => s.CreateObject("b").AddComponent(new Recorder { Journal = journal, Id = "b" }));
        engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("bad data"));
        engine.Scenes.LoadScene("A");
        engine.Step(TestEngine.Frame);
        return engine;
    }

    [Fact]
    public void Background_load_waits_for_permission_then_replaces_the_scene()
    {
        var journal = new List<string>();
        var engine = WithScenes(out _, journal);
        var op = engine.Scenes.LoadSceneAsync("B");
        // Permission is withheld, so however many frames pass, progress stops at 0.9 and B must
        // not wake.
        engine.Frames(30);
        Assert.Equal("A", engine.ActiveScene.Name);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.DoesNotContain("b.awake", journal);

        op.AllowSceneActivation = true;
        // Drops what A wrote during the thirty held frames; the exact comparison below then covers
        // the switching frame alone.
        journal.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("B", engine.ActiveScene.Name);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // A is disabled and destroyed before B awakes, and A gets no update in that frame, while B
        // runs from awake to late update within it.
        Assert.Equal(new[] { "a.disable", "a.destroy", "b.awake", "b.enable", "b.start", "b.update", "b.late" }, journal);
    }

    [Theory]
    [InlineData("Nowhere", "scene 'Nowhere' does not exist")]
    [InlineData("Broken", "scene 'Broken' failed to load: InvalidOperationException: bad data")]
    public void A_switch_that_fails_is_logged_and_the_current_scene_keeps_running(string name, string logLine)
    {
        var journal = new List<string>();
        var engine = WithScenes(out var log, journal);
        var op = engine.Scenes.LoadSceneAsync(name, allowActivation: true);
        // With the earlier entries gone, an "a.update" found below can only come from frames after
        // the failed request.
        journal.Clear();
        engine.Frames(3);
        Assert.True(op.Failed);
        Assert.Equal("A", engine.ActiveScene.Name);
        Assert.Contains("a.update", journal);
        Assert.True(log.Contains(logLine));
    }

    [Fact]
    public void Reload_builds_the_active_scene_afresh_and_kept_objects_survive()
    {
        var journal = new List<string>();
        var engine = WithScenes(out _, journal);
        var kept = engine.CreateObject("kept");
        kept.AddComponent(new Recorder { Journal = journal, Id = "kept" });
        engine.KeepAcrossScenes(kept);
        var first = engine.ActiveScene;
        engine.Scenes.ReloadActiveScene();
        // The clear comes after the reload request, so "a.awake" below also shows that the rebuild
        // waits for the step.
        journal.Clear();
        engine.Step(TestEngine.Frame);
        // Both copies carry the name A, so only comparing the instances tells a rebuilt scene from
        // the old one.
        Assert.NotSame(first, engine.ActiveScene);
        Assert.Equal("A", engine.ActiveScene.Name);
        Assert.Contains("a.awake", journal);
        Assert.DoesNotContain("kept.destroy", journal);
        Assert.Contains("kept.update", journal);
        Assert.False(kept.IsDestroyed);
    }

    /// <summary>Asks for its own scene again as it starts, the first time only (as the city's chase camera does).</summary>
    private sealed class ReloadsOnce : Component
    {
        /// <summary>
        /// Static, since every build adds a new component and the count must outlast the copy that
        /// raised it. The test sets it to 0 before each entry.
        /// </summary>
        public static int Starts;
        protected override void Start()
        {
            // The first copy reads 0 and asks for the reload; the second reads 1 and stays, which
            // ends the chain.
            if (Starts++ == 0) Engine.Scenes.LoadScene(GameObject.Scene.Name);
        }
    }

    [Fact]
    public void A_scene_that_reloads_as_it_starts_has_its_second_copy_built_behind_the_hold()
    {
        var journal = new List<string>();
        var engine = WithScenes(out _, journal);
        int builds = 0;
        ReloadsOnce.Starts = 0;
        engine.Scenes.Register("City", s =>
        {
            builds++;
            s.CreateObject("city").AddComponent<ReloadsOnce>();
        }, reloadsOnEntry: true);

        var op = engine.Scenes.LoadSceneAsync("City");
        engine.Frames(5);
        // One build for the requested copy and one for the reload it will ask for, both done while
        // activation is still held.
        Assert.Equal(2, builds);
        Assert.Equal("City", engine.Scenes.Loading?.Name);
        Assert.False(engine.Scenes.IsSwitchDue);

        op.AllowSceneActivation = true;
        Assert.True(engine.Scenes.IsSwitchDue);
        engine.Step(TestEngine.Frame); // the first copy starts and asks for itself again
        var first = engine.ActiveScene;
        Assert.True(engine.Scenes.IsSwitchDue);
        engine.Step(TestEngine.Frame); // the second copy, built already, takes over
        Assert.NotSame(first, engine.ActiveScene);
        Assert.Equal(2, builds);
        Assert.Equal(2, ReloadsOnce.Starts);
        Assert.False(engine.Scenes.IsSwitchDue);
        Assert.Null(engine.Scenes.Loading);

        // A later entry builds afresh: the copy left from one entry is not handed to the next.
        ReloadsOnce.Starts = 0;
        engine.Scenes.LoadScene("A");
        engine.Frames(2);
        engine.Scenes.LoadScene("City");
        engine.Frames(3);
        Assert.Equal("City", engine.ActiveScene.Name);
        // The second entry adds two builds to the first entry's two; a leftover copy handed on
        // would give 3.
        Assert.Equal(4, builds);
    }

    [Fact]
    public void A_plain_scene_is_built_once_per_load_even_behind_a_long_hold()
    {
        var journal = new List<string>();
        var engine = WithScenes(out _, journal);
        int builds = 0;
        // Registered without reloadsOnEntry, so no second copy is prepared: the count stays 1
        // during the hold and after activation.
        engine.Scenes.Register("Garage", s => builds++);
        var op = engine.Scenes.LoadSceneAsync("Garage");
        engine.Frames(20);
        Assert.Equal(1, builds);
        op.AllowSceneActivation = true;
        engine.Frames(2);
        Assert.Equal(1, builds);
        Assert.Equal("Garage", engine.ActiveScene.Name);
    }
}
