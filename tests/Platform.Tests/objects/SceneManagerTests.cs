using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Tests.Objects;

public class SceneManagerTests
{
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
        engine.Frames(30);
        Assert.Equal("A", engine.ActiveScene.Name);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.DoesNotContain("b.awake", journal);

        op.AllowSceneActivation = true;
        journal.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("B", engine.ActiveScene.Name);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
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
        journal.Clear();
        engine.Step(TestEngine.Frame);
        Assert.NotSame(first, engine.ActiveScene);
        Assert.Equal("A", engine.ActiveScene.Name);
        Assert.Contains("a.awake", journal);
        Assert.DoesNotContain("kept.destroy", journal);
        Assert.Contains("kept.update", journal);
        Assert.False(kept.IsDestroyed);
    }
}
