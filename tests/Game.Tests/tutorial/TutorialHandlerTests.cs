/*
 * Counts the handlers a TutorialFirstPart holds on class-level events while its part begins, is
 * won, is lost and restarted, or is switched off. A test builds a World around a stored part
 * index; the World takes a handler count before the scene opens and reports later counts as the
 * difference from it. Wins and losses are raised straight on the events, and their effect is read
 * back from the stored index and from which panels are active.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Game.Tutorial;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tests.Tutorial;

/// <summary>
/// The tutorial's subscriptions on a bare scene (no car, no missions): the kinds' events are raised by hand, so
/// what is counted is the tutorial's own handlers and nothing else.
/// </summary>
public class TutorialHandlerTests
{
    private sealed class World : IDisposable
    {
        public const string SceneName = "tutorial-test";

        public World(int? stored)
        {
            // The index has to be in the store before the scene opens, because the tutorial picks
            // its part from it as it begins.
            if (stored is { } s) Fixture.Store.SetInt(SaveKeys.TutorialPassIndex, s);
            Fixture.Engine.Scenes.Register(SceneName, scene =>
            {
                var root = scene.CreateObject("Tutorial");
                Tutorial = root.AddComponent<TutorialFirstPart>();
                // Position i in these lists belongs to part i, so a tutorial on part 2 shows
                // "Zone2".
                for (int i = 0; i < 3; i++)
                {
                    Tutorial._missionZone.Add(Hidden(scene, "Zone" + i));
                    Tutorial._preMissionPanels.Add(Hidden(scene, "Intro" + i));
                    Tutorial._spawnPoints.Add(scene.CreateObject("Spawn" + i).Transform);
                }
                Tutorial.StartPanel = Hidden(scene, "Welcome");
                Tutorial._ContinuePanel = Hidden(scene, "Continue");
                Tutorial._RestartPanel = Hidden(scene, "Restart");
                Tutorial._TutorialSecondPart = Hidden(scene, "Second");
            });
            // Registering does not run the builder, so no tutorial exists yet and its handlers
            // cannot slip into the baseline. Counting after Open would make TutorialHandlers read
            // zero.
            Baseline = ClassEvents.HandlerCount();
            Fixture.Open(SceneName, 4);
        }

        public GameFixture Fixture { get; } = new();
        public TutorialFirstPart Tutorial { get; private set; } = null!;
        /// <summary>Handlers on every class-level event before the tutorial existed.</summary>
        public int Baseline { get; }
        public int TutorialHandlers => ClassEvents.HandlerCount() - Baseline;
        /// <summary>
        /// Null tells a missing key apart from a stored 0.
        /// </summary>
        public int? Index => Fixture.Store.HasKey(SaveKeys.TutorialPassIndex) ? Fixture.Store.GetInt(SaveKeys.TutorialPassIndex) : null;
        public bool Shows(string name) => Fixture.Find(name).ActiveSelf;

        private static GameObject Hidden(Scene scene, string name)
        {
            var o = scene.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// Part 0 is won through the checkpoint list, part 1 through the parking timer, and any
        /// other number through the score counter.
        /// </summary>
        public void RaiseWin(int part)
        {
            var log = Fixture.Log;
            switch (part)
            {
                case 0: CheckpointList.OnWinEvent.Raise(log); break;
                case 1: ParkingTimer.OnWinEvent.Raise(log); break;
                default: ScoreCounter.OnWinEvent.Raise(log); break;
            }
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// The last part expects two handlers because it listens for a loss from StreetXTimer as well
    /// as for its win.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_part_listens_to_its_own_kind_only_and_one_win_advances_once_and_lets_go(int part, int handlers)
    {
        using var w = new World(part);
        Assert.True(w.Shows("Zone" + part));
        Assert.Equal(handlers, w.TutorialHandlers);

        // The other kinds' wins are not this part's.
        for (int other = 0; other < 3; other++)
            if (other != part) w.RaiseWin(other);
        Assert.Equal(part, w.Index);

        w.RaiseWin(part);
        // The second win must find nobody listening; a handler still attached would push the index
        // to part + 2.
        w.RaiseWin(part);
        Assert.Equal(part + 1, w.Index);
        Assert.True(w.Shows("Continue"));
        Assert.Equal(0, w.TutorialHandlers);
    }

    [Fact]
    public void Restarting_street_x_again_and_again_never_stacks_its_handlers()
    {
        using var w = new World(2);
        int once = w.TutorialHandlers;
        for (int i = 0; i < 5; i++)
        {
            StreetXTimer.OnLoseEvent.Raise(w.Fixture.Log);
            Assert.True(w.Shows("Restart"));
            // Hidden by hand so that the next round's check proves a new loss showed the panel
            // again.
            w.Fixture.Find("Restart").SetActive(false);
            w.Tutorial.Restart();
            Assert.Equal(once, w.TutorialHandlers);
            Assert.Equal(2, w.Index);
            Assert.False(w.Shows("Intro2"));
        }
        // Five restarts are behind it, yet one win moves the index by one, from 2 to 3.
        w.RaiseWin(2);
        Assert.Equal(3, w.Index);
        Assert.Equal(0, w.TutorialHandlers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tutorial_switched_off_or_destroyed_mid_part_leaves_no_handler_behind(bool destroy)
    {
        using var w = new World(1);
        // Guards the zero check below, which a part that had not subscribed at all would also
        // pass.
        Assert.NotEqual(0, w.TutorialHandlers);

        if (destroy) w.Fixture.Engine.Destroy(w.Tutorial.GameObject);
        else w.Tutorial.GameObject.SetActive(false);
        w.Fixture.Frames(1);

        Assert.Equal(0, w.TutorialHandlers);
        // With the handlers gone, this win must leave both the index and the Continue panel as
        // they were.
        w.RaiseWin(1);
        Assert.Equal(1, w.Index);
        Assert.False(w.Shows("Continue"));
    }

    [Fact]
    public void Switched_on_again_the_tutorial_begins_its_part_afresh()
    {
        using var w = new World(1);
        int once = w.TutorialHandlers;
        w.Tutorial.GameObject.SetActive(false);
        w.Fixture.Frames(1);
        w.Tutorial.GameObject.SetActive(true);
        w.Fixture.Frames(1);

        // Equal counts rule out both a lost subscription and a doubled one.
        Assert.Equal(once, w.TutorialHandlers);
        w.RaiseWin(1);
        Assert.Equal(2, w.Index);
    }

    [Fact]
    public void A_stored_index_below_zero_begins_the_first_part()
    {
        // The -4 is replaced by 0 in the store too, so the bad value does not survive the start,
        // and the log tells of it.
        using var w = new World(-4);
        Assert.True(w.Shows("Zone0"));
        Assert.Equal(0, w.Index);
        Assert.True(w.Fixture.Log.Contains("is not a part"));
    }
}
