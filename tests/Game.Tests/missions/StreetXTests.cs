using System.Globalization;
using System.Numerics;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Missions;

/// <summary>A street north of the start: 23 yellow boxes at z = 10, 13, 16, … and one red box off to the side.</summary>
public class StreetXTests
{
    private const int Yellow = 23;
    private const int Reward = 650;
    private const string Smash = "test-smash";
    private static readonly Vector3 SpawnAt = new(0, 0.5f, 2);
    private static readonly Vector3 RedAt = new(8, 0, 10);

    private sealed class Run
    {
        public StreetXMission Mission = null!;
        public StreetXTimer Timer = null!;
        public ScoreCounter Counter = null!;
        public Image Fill = null!;
        public MissionZone Zone = null!;
        public GameObject Red = null!;
    }

    private static float BoxZ(int i) => 10f + 3f * i;

    private static GameObject Box<T>(GameObject parent, Vector3 at) where T : SmashBox, new()
    {
        var box = parent.CreateChild(typeof(T).Name);
        box.Transform.Position = at;
        var c = box.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(1.2f);
        c.Center = new Vector3(0, 0.6f, 0);
        box.AddComponent<T>()._particleDestroy = Smash;
        return box;
    }

    private static MissionWorld World(out Run run, params string[] names)
    {
        var r = new Run();
        var w = new MissionWorld(w =>
        {
            w.Engine.Templates.Register(Smash, o => o.AddComponent<SmashPieces>());
            var canvas = w.Scene.Find("Canvas")!;
            var clock = canvas.CreateChild("Clock");
            r.Timer = clock.AddComponent<StreetXTimer>();
            r.Timer.Timer = clock.CreateChild("Seconds").AddComponent<Label>();
            clock.SetActive(false);
            var bar = canvas.CreateChild("Score");
            r.Counter = bar.AddComponent<ScoreCounter>();
            r.Fill = bar.CreateChild("Fill").AddComponent<Image>();
            r.Counter.fillImage = r.Fill;
            r.Counter._fillText = bar.CreateChild("Text").AddComponent<Label>();
            bar.SetActive(false);

            foreach (var name in names.Length == 0 ? ["StreetX Level 3"] : names)
            {
                var m = w.AddMission<StreetXMission>(name, Reward);
                m._timer = r.Timer;
                m._counter = r.Counter;
                var boxes = m.GameObject.CreateChild("Boxes");
                for (int i = 0; i < Yellow; i++) m._props.Add(Box<YellowBox>(boxes, new Vector3(0, 0, BoxZ(i))));
                r.Red = Box<RedBox>(boxes, RedAt);
                m._props.Add(r.Red);
                var zone = w.AddZone(m, name, new Vector3(-30 - 15 * w.Container._missions.Count, 0, 0), SpawnAt);
                if (r.Mission is null)
                {
                    r.Mission = m;
                    r.Zone = zone;
                }
            }
        });
        run = r;
        return w;
    }

    private static void SmashYellow(MissionWorld w, int count)
    {
        w.Place(SpawnAt);
        // The hull reaches 2.7 m ahead of the car's middle to a box's middle: stop short of the next box.
        w.DriveTo(new Vector3(0, 0.5f, BoxZ(count - 1) - 1.0f));
    }

    [Theory]
    [InlineData(22, 9900, false)]
    [InlineData(23, 10350, true)]
    public void Yellow_boxes_score_450_each_and_the_required_10000_wins(int boxes, int score, bool won)
    {
        using var w = World(out var r);
        int before = w.Balance;
        w.StartFromZone(r.Zone);
        Assert.Equal(10000, r.Counter._requiredScore);
        SmashYellow(w, boxes);

        Assert.Equal(won, w.WinPanel.ActiveSelf);
        Assert.Equal(won ? before + Reward : before, w.Balance);
        Assert.Equal(won, w.Fixture.Store.IsFlagSet("StreetX Level 3"));
        if (won)
        {
            Assert.False(r.Timer.GameObject.ActiveSelf);
            Assert.False(r.Counter.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(score, r.Counter.CurrentScore);
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), r.Counter._fillText!.Text);
            Assert.Equal(score / 10000f, r.Fill.FillAmount, 4);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(450, 300)]
    public void A_red_box_costs_150_but_never_takes_the_score_below_zero(int score, int expected)
    {
        using var w = World(out var r);
        w.StartFromZone(r.Zone);
        r.Counter.UpdateScore(score);
        w.Place(RedAt + new Vector3(0, 0.5f, -4));
        w.DriveTo(RedAt + new Vector3(0, 0.5f, 3));
        Assert.False(r.Red.ActiveSelf);
        Assert.Equal(expected, r.Counter.CurrentScore);
    }

    [Fact]
    public void The_run_is_lost_forty_seconds_after_the_start_even_with_the_car_put_back_meanwhile()
    {
        using var w = World(out var r);
        int before = w.Balance;
        w.Place(r.Zone.Transform.Position + new Vector3(0, 0.5f, 0));
        float started = w.Engine.Time.TimeSinceStart;
        w.StartButton.Click();
        Assert.Equal("40", r.Timer.Timer!.Text);
        SmashYellow(w, 3);
        w.Seconds(15f);
        w.RestartButton.Click();
        w.Frames(1);
        Assert.True(Vector3.Distance(SpawnAt, w.Car.Transform.Position) < 0.01f);

        w.Seconds(started + 39.95f - w.Engine.Time.TimeSinceStart);
        Assert.False(w.LosePanel.ActiveSelf);
        Assert.Equal("1", r.Timer.Timer.Text);
        w.Seconds(0.1f);

        Assert.True(w.LosePanel.ActiveSelf);
        Assert.False(r.Timer.GameObject.ActiveSelf);
        Assert.False(r.Counter.GameObject.ActiveSelf);
        Assert.Equal("0", r.Counter._fillText!.Text);
        Assert.True(r.Mission.GameObject.ActiveSelf);
        Assert.True(w.InGameMenu.ActiveSelf);
        Assert.Equal(before, w.Balance);
        Assert.False(w.Fixture.Store.HasKey("StreetX Level 3"));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(30f)]
    public void A_restarted_countdown_runs_forty_seconds_again_and_still_loses_the_run(float restartAfter)
    {
        using var w = World(out var r);
        w.StartFromZone(r.Zone);
        w.Seconds(restartAfter);
        r.Timer.RestartTimer();
        w.Frames(1);
        Assert.Equal("40", r.Timer.Timer!.Text);

        w.Seconds(39.8f);
        Assert.False(w.LosePanel.ActiveSelf);
        w.Seconds(0.4f);

        Assert.True(w.LosePanel.ActiveSelf);
        Assert.False(r.Counter.GameObject.ActiveSelf);
        Assert.True(w.CloseLoseButton.Click());
        w.Frames(2);
        Assert.False(r.Mission.GameObject.ActiveSelf);
        Assert.True(r.Zone.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_retry_after_a_loss_gives_fresh_time_score_and_boxes_and_then_pays_once()
    {
        using var w = World(out var r);
        int before = w.Balance;
        w.StartFromZone(r.Zone);
        SmashYellow(w, 5);
        w.Seconds(41f);
        Assert.True(w.LosePanel.ActiveSelf);

        CityAdManager.OnRestartLevelEvent.Raise(w.Fixture.Log);
        w.Frames(1);
        Assert.True(r.Timer.GameObject.ActiveSelf);
        Assert.Equal("40", r.Timer.Timer!.Text);
        Assert.True(r.Counter.GameObject.ActiveSelf);
        Assert.Equal(0, r.Counter.CurrentScore);
        foreach (var box in r.Mission._props) Assert.True(box.ActiveSelf);
        Assert.True(Vector3.Distance(SpawnAt, w.Car.Transform.Position) < 0.01f);

        SmashYellow(w, Yellow);
        Assert.True(w.WinPanel.ActiveSelf);
        Assert.Equal(before + Reward, w.Balance);
        w.Seconds(45f);
        Assert.Equal(before + Reward, w.Balance);
    }

    [Fact]
    public void Closing_during_a_run_hides_clock_and_score_and_stores_nothing()
    {
        using var w = World(out var r);
        int before = w.Balance;
        w.StartFromZone(r.Zone);
        SmashYellow(w, 4);
        w.CloseButton.Click();
        w.Frames(2);
        Assert.False(r.Timer.GameObject.ActiveSelf);
        Assert.False(r.Counter.GameObject.ActiveSelf);
        Assert.False(r.Mission.GameObject.ActiveSelf);
        w.Seconds(45f);
        Assert.False(w.LosePanel.ActiveSelf);
        Assert.Equal(before, w.Balance);
        Assert.False(w.Fixture.Store.HasKey("StreetX Level 3"));
    }

    [Fact]
    public void Losing_one_street_and_winning_another_marks_only_the_one_won()
    {
        using var w = World(out var r, "StreetX Level 3", "StreetX Level 4");
        var lost = w.Container._missions[0];
        var won = w.Container._missions[1];
        w.StartFromZone(lost);
        w.Seconds(41f);
        w.CloseLoseButton.Click();
        w.Frames(2);
        Assert.False(w.LosePanel.ActiveSelf);
        Assert.False(w.InGameMenu.ActiveSelf);

        w.StartFromZone(won);
        SmashYellow(w, Yellow);
        Assert.True(w.WinPanel.ActiveSelf);
        Assert.False(w.Fixture.Store.HasKey("StreetX Level 3"));
        Assert.True(w.Fixture.Store.IsFlagSet("StreetX Level 4"));
    }

    [Fact]
    public void A_smashed_box_bursts_where_it_stood_and_the_pieces_go_but_boxes_hidden_with_their_street_do_not_burst()
    {
        using var w = World(out var r);
        w.StartFromZone(r.Zone);
        SmashYellow(w, 2);
        var bursts = w.Engine.FindObjectsOfType<SmashPieces>();
        Assert.Equal(2, bursts.Count);
        Assert.True(Vector3.Distance(new Vector3(0, 0, BoxZ(0)), bursts[0].Transform.Position) < 0.01f);
        w.Seconds(1.2f);
        Assert.Empty(w.Engine.FindObjectsOfType<SmashPieces>());

        w.CloseButton.Click();
        w.Frames(2);
        Assert.Empty(w.Engine.FindObjectsOfType<SmashPieces>());
    }
}
