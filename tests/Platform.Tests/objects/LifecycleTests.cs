/*
 * Pins down when the engine calls a component's callbacks and in what order, across creation,
 * activation, destruction, scene building and templates. Most tests attach Recorders that share
 * one journal, act on the tree or step the engine, and compare the journal with the expected
 * entries. Clearing the journal between phases keeps an assertion to the calls of its own phase.
 * Small components defined here misbehave on purpose, by changing the tree, throwing, or hiding a
 * child in the middle of a callback.
 */
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Tests.Objects;

public class LifecycleTests
{
    private static (Engine engine, List<string> journal) Fixture()
    {
        var engine = TestEngine.Create();
        return (engine, new List<string>());
    }

    [Fact]
    public void Frame_runs_callbacks_in_the_documented_order()
    {
        var (engine, journal) = Fixture();
        var o = engine.CreateObject("a");
        o.AddComponent(new Recorder { Journal = journal, Id = "a" });
        // Adding to an active object wakes and enables the component at once, before any step.
        Assert.Equal(new[] { "a.awake", "a.enable" }, journal);
        journal.Clear();

        // A component joins the fixed steps once it has started.
        engine.Step(0.02f);
        Assert.Equal(new[] { "a.start", "a.update", "a.late" }, journal);
        journal.Clear();

        // 0.02 s of game time in one frame: exactly one fixed step, before update and late update.
        engine.Step(0.02f);
        Assert.Equal(new[] { "a.fixed", "a.update", "a.late" }, journal);
    }

    [Fact]
    public void Scene_builder_objects_wake_only_after_the_whole_scene_exists()
    {
        var engine = TestEngine.Create();
        var journal = new List<string>();
        string? seenSetting = null;
        engine.Scenes.Register("s", scene =>
        {
            var o = scene.CreateObject("a");
            var r = o.AddComponent(new Recorder { Journal = journal, Id = "a" });
            journal.Add("built");
            // Changed after AddComponent, yet the journal must show this name from awake on, which
            // proves that waking waited for the builder to finish.
            r.Id = "late-set";
            seenSetting = r.Id;
        });
        engine.Scenes.LoadScene("s");
        // LoadScene just asks for the scene; the builder runs in the next step.
        Assert.Empty(journal);
        engine.Step(TestEngine.Frame);
        Assert.Equal("late-set", seenSetting);
        Assert.Equal(new[] { "built", "late-set.awake", "late-set.enable", "late-set.start", "late-set.update", "late-set.late" }, journal);
    }

    [Fact]
    public void Deactivation_runs_on_the_whole_subtree_and_reactivation_does_not_wake_again()
    {
        var (engine, journal) = Fixture();
        var parent = engine.CreateObject("p");
        var child = parent.CreateChild("c");
        parent.AddComponent(new Recorder { Journal = journal, Id = "p" });
        child.AddComponent(new Recorder { Journal = journal, Id = "c" });
        engine.Step(TestEngine.Frame);
        journal.Clear();

        parent.SetActive(false);
        // The parent is told before its child, and both calls happen inside SetActive.
        Assert.Equal(new[] { "p.disable", "c.disable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        journal.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.enable", "c.enable" }, journal);
        journal.Clear();
        engine.Step(TestEngine.Frame);
        // Start already ran in the first step, so coming back brings enable and update but no
        // second start.
        Assert.DoesNotContain("p.start", journal);
        Assert.Contains("c.update", journal);
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_first_activation_and_starts_once()
    {
        var (engine, journal) = Fixture();
        var o = engine.CreateObject("a");
        o.SetActive(false);
        // The object is inactive at this point, so even awake is held back until the first
        // activation.
        o.AddComponent(new Recorder { Journal = journal, Id = "a" });
        engine.Frames(3);
        Assert.Empty(journal);

        o.SetActive(true);
        engine.Step(TestEngine.Frame);
        o.SetActive(false);
        o.SetActive(true);
        engine.Step(TestEngine.Frame);
        Assert.Single(journal, "a.awake");
        Assert.Single(journal, "a.start");
        // One enable comes from the first activation, the other from the off-and-on that follows.
        Assert.Equal(2, journal.Count(x => x == "a.enable"));
    }

    [Fact]
    public void Destroy_runs_deactivation_then_destroy_children_first()
    {
        var (engine, journal) = Fixture();
        var parent = engine.CreateObject("p");
        var child = parent.CreateChild("c");
        parent.AddComponent(new Recorder { Journal = journal, Id = "p" });
        child.AddComponent(new Recorder { Journal = journal, Id = "c" });
        journal.Clear();

        engine.Destroy(parent);
        // Disabling goes through the whole subtree from the parent down before any destroy, and
        // destroying then goes from the child up. It is finished when Destroy returns, with no
        // step needed.
        Assert.Equal(new[] { "p.disable", "c.disable", "c.destroy", "p.destroy" }, journal);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, engine.ActiveScene.Roots);
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal = new();
        /// <summary>
        /// Counts update calls, including ones that return early, so a second call after disabling
        /// would show as 2.
        /// </summary>
        public int Made;

        protected override void Update()
        {
            // Changing the tree mid-walk: add a sibling updater, destroy another, disable ourselves.
            if (Made++ > 0) return;
            var o = Engine.CreateObject("spawned");
            o.AddComponent(new Recorder { Journal = Journal, Id = "new" });
            // The victim was created after the spawner, so it is removed while the walk over
            // updating components may still have it ahead.
            Engine.Destroy(Engine.ActiveScene.Find("victim"));
            Enabled = false;
        }
    }

    [Fact]
    public void Tree_changes_inside_callbacks_are_safe()
    {
        var (engine, journal) = Fixture();
        var s = engine.CreateObject("s").AddComponent<Spawner>();
        s.Journal = journal;
        engine.CreateObject("victim").AddComponent(new Recorder { Journal = journal, Id = "victim" });
        engine.Step(TestEngine.Frame);
        // The second step gives the spawned object time to start and update, without fixing in
        // which frame it does so.
        engine.Step(TestEngine.Frame);
        Assert.Contains("victim.destroy", journal);
        // Entries before the destroy are skipped, as an update up to then would be legitimate.
        Assert.DoesNotContain("victim.update", journal.SkipWhile(x => x != "victim.destroy"));
        Assert.Contains("new.start", journal);
        Assert.Contains("new.update", journal);
        Assert.Equal(1, s.Made);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_carries_on()
    {
        var engine = TestEngine.Create(out var log);
        var journal = new List<string>();
        engine.CreateObject("bad").AddComponent<Thrower>();
        // Added after the failing component, so its update shows that the frame went on past the
        // exception.
        engine.CreateObject("good").AddComponent(new Recorder { Journal = journal, Id = "g" });
        engine.Step(TestEngine.Frame);
        Assert.Contains("g.update", journal);
        // The entry names the component type, its object, the callback and the exception, which is
        // what a maintainer needs to find the culprit.
        Assert.True(log.Contains("Thrower on 'bad' failed in update: InvalidOperationException: boom"));
    }

    [Fact]
    public void Templates_wake_with_settings_in_place_and_unknown_names_log_an_error()
    {
        var engine = TestEngine.Create(out var log);
        var journal = new List<string>();
        engine.Templates.Register("thing", root =>
        {
            root.Tag = "Player";
            root.CreateChild("part").AddComponent(new Recorder { Journal = journal, Id = "part" });
        });
        var made = engine.Templates.Instantiate("thing", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotNull(made);
        // The part is awake by the time Instantiate returns, without a step.
        Assert.Equal(new[] { "part.awake", "part.enable" }, journal);
        Assert.Same(made, engine.FindWithTag("Player"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made!.Transform.Position);

        // An unknown name gives null and a log entry rather than an exception, so callers have to
        // check the result.
        Assert.Null(engine.Templates.Instantiate("nope"));
        Assert.True(log.Contains("template 'nope' does not exist"));
    }

    [Fact]
    public void Finding_the_active_component_skips_inactive_objects_and_disabled_components()
    {
        var engine = TestEngine.Create();
        var a = engine.CreateObject("a").AddComponent<Recorder>();
        var b = engine.CreateObject("b").AddComponent<Recorder>();
        // Takes out the first candidate by its object; disabling b below takes out the second by
        // the component itself, leaving none.
        a.GameObject.SetActive(false);
        Assert.Same(b, engine.FindObjectOfType<Recorder>());
        b.Enabled = false;
        Assert.Null(engine.FindObjectOfType<Recorder>());
    }
}

public class NestedActivationTests
{
    /// <summary>
    /// Switches a child off from inside the parent's own deactivation, while the engine is still
    /// working through that subtree.
    /// </summary>
    private sealed class HidesChildOnDisable : Component
    {
        public GameObject? Child;
        protected override void OnDisable() => Child?.SetActive(false);
    }

    [Fact]
    public void A_child_switched_off_inside_its_parents_deactivation_is_still_deactivated_and_comes_back()
    {
        var engine = TestEngine.Create();
        var journal = new List<string>();
        var parent = engine.CreateObject("p");
        var child = parent.CreateChild("c");
        parent.AddComponent<HidesChildOnDisable>().Child = child;
        child.AddComponent(new Recorder { Journal = journal, Id = "c" });
        engine.Step(TestEngine.Frame);
        journal.Clear();

        parent.SetActive(false);
        // The child is already off by its own flag when the parent's deactivation gets to it, but
        // must be told exactly once: neither skipped nor disabled twice.
        Assert.Equal(new[] { "c.disable" }, journal);
        engine.Step(TestEngine.Frame);
        Assert.DoesNotContain("c.update", journal);

        parent.SetActive(true);
        // Reactivating the parent is not enough, because the child's own flag was cleared too. The
        // single enable in the journal shows that the two calls together enable it once.
        child.SetActive(true);
        Assert.Equal(new[] { "c.disable", "c.enable" }, journal);
    }
}
