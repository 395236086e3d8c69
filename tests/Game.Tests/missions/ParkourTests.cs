using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Missions;

/// <summary>A straight course north of the start: gates at z = 20, 40, 60, 80, the last one the finish.</summary>
public class ParkourTests
{
    private const int Gates = 4;
    private const int Reward = 900;
    private static readonly Vector3 ZoneAt = new(-30, 0, 0);
    private static readonly Vector3 SpawnAt = new(0, 0.5f, 5);

    private sealed class Course
    {
        public ParkourMission Mission = null!;
        public CheckpointList List = null!;
        public List<CheckpointBase> Gates = new();
        public MissionZone Zone = null!;
        public Label Lap = null!;
    }

    private static float GateZ(int i) => 20f + 20f * i;

    private static MissionWorld World(out Course course, int maxLaps, bool twoPlayerColliders = false)
    {
        var c = new Course();
        var w = new MissionWorld(w =>
        {
            if (twoPlayerColliders)
            {
                w.Scene.Find("Car")!.Name = "old car";
                w.Scene.Find("old car")!.SetActive(false);
            }
            c.Mission = w.AddMission<ParkourMission>("Parkour", Reward);
            var courseObject = c.Mission.GameObject.CreateChild("Course");
            var parent = courseObject.CreateChild("Gates");
            for (int i = 0; i < Gates; i++)
            {
                var g = parent.CreateChild("Gate " + i);
                g.Transform.Position = new Vector3(0, 0, GateZ(i));
                var box = g.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(8, 4, 2);
                box.Center = new Vector3(0, 2, 0);
                var cp = g.AddComponent<CheckpointBase>();
                cp.IsFinalPoint = i == Gates - 1;
                var sprite = g.CreateChild("Sprite").AddComponent<MeshRenderer>();
                sprite.Material = new Material("gate", Color.Green);
                cp._sprites.Add(sprite);
                c.Gates.Add(cp);
            }
            c.List = courseObject.AddComponent<CheckpointList>();
            c.List.CheckpointParent = parent.Transform;
            c.List.MaxLaps = maxLaps;
            c.Lap = w.Scene.Find("Canvas")!.CreateChild("Lap").AddComponent<Label>();
            c.List.LapText = c.Lap;
            c.Zone = w.AddZone(c.Mission, "Parkour Level 2", ZoneAt, SpawnAt);
        });
        if (twoPlayerColliders)
        {
            // The fixture's car swapped for one whose cabin is a second "Player" collider.
            var car = MissionWorld.BuildCar(w.Scene, "Car", new Vector3(0, 0.5f, -60f), extraPlayerCollider: true);
            w.Frames(2);
            w.UseCar(car);
        }
        course = c;
        return w;
    }

    /// <summary>One lap: from the start line through every gate to just past the finish, then back to the start line.</summary>
    private static void DriveLap(MissionWorld w)
    {
        w.Place(SpawnAt);
        w.DriveTo(new Vector3(0, 0.5f, GateZ(Gates - 1) + 6f));
        w.Frames(2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_course_is_won_on_passing_the_finish_on_the_last_of_MaxLaps_plus_one_laps(int maxLaps)
    {
        using var w = World(out var c, maxLaps);
        int before = w.Balance;
        w.StartFromZone(c.Zone);
        Assert.Equal($"Lap 1/{maxLaps + 1}", c.Lap.Text);
        var record = c.List.CarCheckpoint!;
        for (int lap = 0; lap <= maxLaps; lap++)
        {
            Assert.Equal(lap, record.CurrentLap);
            Assert.False(w.WinPanel.ActiveSelf);
            DriveLap(w);
            if (lap < maxLaps) Assert.Equal($"Lap {lap + 2}/{maxLaps + 1}", c.Lap.Text);
        }
        Assert.True(w.WinPanel.ActiveSelf);
        Assert.Equal(before + Reward, w.Balance);
        Assert.Equal(SaveKeys.FlagSet, w.Fixture.Store.GetInt("Parkour Level 2"));
        Assert.True(c.Mission.GameObject.ActiveSelf); // the win panel's button closes it
        Assert.Equal(0, w.LogCount(CheckpointList.WrongCheckpointLine));
    }

    [Fact]
    public void Only_the_due_gate_shows_and_the_final_one_is_orange_then_blue_then_red_on_the_last_lap()
    {
        using var w = World(out var c, maxLaps: 1);
        w.StartFromZone(c.Zone);
        Assert.True(c.Gates[0].GameObject.ActiveSelf);
        for (int i = 1; i < Gates; i++) Assert.False(c.Gates[i].GameObject.ActiveSelf);
        Assert.Equal(CheckpointList.StartFinalColor, c.Gates[^1].Color);
        Assert.Equal(new Color(1f, 0.2f, 0f, 1f), CheckpointList.StartFinalColor);

        w.Place(SpawnAt);
        w.DriveTo(new Vector3(0, 0.5f, GateZ(Gates - 2) + 4f));
        Assert.True(c.Gates[^1].GameObject.ActiveSelf);
        Assert.False(c.Gates[^2].GameObject.ActiveSelf);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), c.Gates[^1].Color);

        w.DriveTo(new Vector3(0, 0.5f, GateZ(Gates - 1) + 6f));
        Assert.True(c.Gates[0].GameObject.ActiveSelf);
        Assert.False(c.Gates[^1].GameObject.ActiveSelf);
        w.Place(SpawnAt);
        w.DriveTo(new Vector3(0, 0.5f, GateZ(Gates - 2) + 4f));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), c.Gates[^1].Color);
    }

    [Fact]
    public void A_pass_of_a_gate_not_due_is_refused_with_the_log_line_but_moves_the_respawn_there()
    {
        using var w = World(out var c, maxLaps: 0);
        w.StartFromZone(c.Zone);
        // A gate shown by mistake, driven through from the side.
        c.Gates[2].GameObject.SetActive(true);
        w.Place(new Vector3(-10, 0.5f, GateZ(2)), heading: 90f);
        w.DriveTo(new Vector3(10, 0.5f, GateZ(2)));

        Assert.Equal(1, w.LogCount(CheckpointList.WrongCheckpointLine));
        Assert.Equal(0, c.List.CarCheckpoint!.CurrentCheckpoint);
        Assert.Equal(0, c.List.CarCheckpoint.CurrentLap);
        Assert.True(c.Gates[0].GameObject.ActiveSelf);

        w.Place(new Vector3(30, 0.5f, 30));
        w.RestartButton.Click();
        w.Frames(1);
        Assert.True(Vector3.Distance(c.Gates[2].Transform.Position, w.Car.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Restart_puts_the_car_at_the_start_before_any_gate_and_at_the_last_gate_passed_after()
    {
        using var w = World(out var c, maxLaps: 0);
        c.Gates[2].Transform.Rotation = MathUtil.FromEuler(0, 30, 0);
        w.StartFromZone(c.Zone);
        w.Place(new Vector3(30, 0.5f, 30));
        w.RestartButton.Click();
        w.Frames(1);
        Assert.True(Vector3.Distance(SpawnAt, w.Car.Transform.Position) < 0.01f);

        w.DriveTo(new Vector3(0, 0.5f, GateZ(2) + 4f));
        Assert.Equal(3, c.List.CarCheckpoint!.CurrentCheckpoint);
        w.Place(new Vector3(30, 0.5f, 30));
        w.RestartButton.Click();
        w.Frames(1);
        Assert.True(Vector3.Distance(c.Gates[2].Transform.Position, w.Car.Transform.Position) < 0.01f);
        Assert.True(Quaternion.Dot(c.Gates[2].Transform.Rotation, w.Car.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_finish_passed_again_after_the_win_reports_the_win_again_but_pays_once()
    {
        int wins = 0;
        using var w = World(out var c, maxLaps: 0);
        CheckpointList.OnWin += () => wins++;
        int before = w.Balance;
        w.StartFromZone(c.Zone);
        DriveLap(w);
        Assert.Equal(1, wins);
        Assert.Equal(before + Reward, w.Balance);

        // Back through the finish, which stays up until the panel is closed.
        w.DriveTo(new Vector3(0, 0.5f, GateZ(Gates - 1) - 6f));
        w.DriveTo(new Vector3(0, 0.5f, GateZ(Gates - 1) + 6f));
        Assert.Equal(3, wins);
        Assert.Equal(before + Reward, w.Balance);
        Assert.Equal(before + Reward, w.Fixture.Store.GetInt(SaveKeys.Money));
    }

    [Fact]
    public void A_car_of_two_Player_colliders_passes_each_gate_once_and_is_paid_once()
    {
        var passes = new List<int>();
        using var w = World(out var c, maxLaps: 0, twoPlayerColliders: true);
        CheckpointBase.OnCheckpointPassed += passes.Add;
        int before = w.Balance;
        w.StartFromZone(c.Zone);
        DriveLap(w);
        Assert.Equal([0, 1, 2, 3], passes);
        Assert.Equal(0, w.LogCount(CheckpointList.WrongCheckpointLine));
        Assert.True(w.WinPanel.ActiveSelf);
        Assert.Equal(before + Reward, w.Balance);
    }

    [Fact]
    public void Closing_and_starting_again_begins_at_the_first_gate_on_lap_one()
    {
        using var w = World(out var c, maxLaps: 1);
        w.StartFromZone(c.Zone);
        DriveLap(w);
        w.DriveTo(new Vector3(0, 0.5f, GateZ(1) + 4f));
        Assert.Equal(1, c.List.CarCheckpoint!.CurrentLap);
        w.CloseButton.Click();
        w.Frames(2);

        w.StartFromZone(c.Zone);
        Assert.Equal(0, c.List.CarCheckpoint!.CurrentLap);
        Assert.Equal(0, c.List.CarCheckpoint.CurrentCheckpoint);
        Assert.True(c.Gates[0].GameObject.ActiveSelf);
        Assert.False(c.Gates[2].GameObject.ActiveSelf);
        Assert.Equal("Lap 1/2", c.Lap.Text);
    }
}
