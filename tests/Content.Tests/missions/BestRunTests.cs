/*
 * Plays the first parkour course to check what a win leaves in the store and how the ghost car
 * uses it. One test wins the course, replays it more slowly and compares time, money and stored
 * run before and after. The other records a real drive, sends it through the text encoding and
 * measures how far the replay strays. The GhostRecorder supplies both the recording and the best
 * run, and the mission's RunTime is the clock they are all read by.
 */
using System.Numerics;
using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Tests.Missions;

/// <summary>Best times and the parkour ghost, played in the real city headless.</summary>
public class BestRunTests
{
    /// <summary>
    /// Waits first, then passes the gates in order, so dawdle alone sets how slow a run is. Each
    /// gate costs about half a second, as 12 m in 0.5 m steps is 24 steps of 0.02 s. The gate count
    /// is that of parkour level 0, so the name must be that level's.
    /// </summary>
    private static void DriveCourse(MissionCity city, string name, float dawdle)
    {
        city.Seconds(dawdle);
        for (int k = 0; k < MissionLevels.Parkour[0].Checkpoints; k++) city.DriveThrough($"gate:{name}:{k}");
    }

    [Fact]
    public void A_won_parkour_run_keeps_its_time_a_slower_replay_keeps_the_best_and_the_ghost_drives_the_stored_run()
    {
        using var city = new MissionCity();
        string name = SaveKeys.ParkourLevel(0);
        var recorder = city.Engine.FindObjectOfType<GhostRecorder>()!;

        city.StartFromZone(city.Zone(name));
        // Nothing has been won yet, so there is no run for a ghost to drive.
        Assert.False(recorder.IsGhostDriving);
        DriveCourse(city, name, dawdle: 0.5f);
        Assert.True(city.TextShown("MISSION COMPLETE"));
        float best = BestTimes.BestTime(city.Store, name);
        Assert.InRange(best, 0.5f, 30f);
        Assert.True(city.TextShown("Best time " + BestTimes.Format(best)));
        string stored = city.Store.GetString(GhostRecorder.Key(name));
        Assert.StartsWith("G1:", stored);

        // Picked on the map, the won course's zone stays for a replay; it pays nothing and shows the best.
        city.Store.SetString(SaveKeys.MapTarget, name);
        Assert.True(city.Click("Continue"));
        city.Frames(3);
        Assert.True(city.Zone(name).GameObject.ActiveSelf);
        // Taken after the first win has paid and before the replay starts, so an unchanged sum at
        // the end means the replay paid nothing.
        int money = city.Wallet.totalMoney;
        city.StartFromZone(city.Zone(name));
        Assert.True(recorder.IsGhostDriving);
        var ghost = city.Find("GhostCar");
        Assert.NotEmpty(ghost.Children);

        // The ghost follows the stored run on the run's clock.
        var mission = city.Engine.FindObjectOfType<ParkourMission>()!;
        for (int i = 0; i < 30; i++)
        {
            city.Frames(1);
            // The expected place is sampled at the mission's own time after each frame. A ghost
            // running on a separate clock would drift past the 5 cm limit.
            recorder.Best.Sample(mission.RunTime, out var expected, out _);
            Assert.True(Vector3.Distance(expected, ghost.Transform.Position) < 0.05f, $"ghost off its run at {mission.RunTime:0.00} s");
        }
        // A wait of 2 s against 0.5 s, on top of the 30 frames above, makes this run surely the
        // slower one.
        DriveCourse(city, name, dawdle: 2f);
        Assert.True(city.TextShown("MISSION COMPLETE"));
        Assert.Equal(money, city.Wallet.totalMoney);
        Assert.Equal(best, BestTimes.BestTime(city.Store, name));
        Assert.Equal(stored, city.Store.GetString(GhostRecorder.Key(name)));
        Assert.True(city.TextShown("best " + BestTimes.Format(best)));
    }

    [Fact]
    public void The_ghost_replays_a_driven_run_to_within_a_few_centimetres_after_a_trip_through_the_save()
    {
        using var city = new MissionCity();
        string name = SaveKeys.ParkourLevel(0);
        var recorder = city.Engine.FindObjectOfType<GhostRecorder>()!;
        city.StartFromZone(city.Zone(name));
        var mission = city.Engine.FindObjectOfType<ParkourMission>()!;
        var car = city.Car.Transform;

        // A real drive on the car's own physics: away, then into a long bend.
        var times = new List<float>();
        var track = new List<Vector3>();
        city.Engine.Input.SetKey(Key.W, true);
        for (int f = 0; f < 360; f++)
        {
            // The 360 frames fall into three equal parts: straight, turning with D held, then
            // straight again, so the replay has to follow changes of direction as well as speed.
            if (f == 120) city.Engine.Input.SetKey(Key.D, true);
            if (f == 240) city.Engine.Input.SetKey(Key.D, false);
            city.Frames(1);
            // Time and position are taken after the same frame, so equal indexes in the two lists
            // belong together.
            times.Add(mission.RunTime);
            track.Add(car.Position);
        }
        city.Engine.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(track[0], track[^1]) > 20f, "the car hardly moved");

        var replay = new GhostRun();
        // Decoding into a fresh run means the error below includes what the encoding rounds away,
        // not just the blending between samples.
        Assert.True(replay.TryDecode(recorder.Recording.Encode()));
        Assert.Equal(recorder.Recording.Count, replay.Count);
        float worst = 0f;
        int at = 0;
        for (int i = 0; i < times.Count; i++)
        {
            // Later frames lie past the end of the recording, where there is nothing to compare
            // with.
            if (times[i] > replay.Duration) break;
            replay.Sample(times[i], out var p, out _);
            float d = Vector3.Distance(p, track[i]);
            if (d > worst) (worst, at) = (d, i);
        }
        Assert.True(worst < 0.04f, $"the replay strays {worst * 100f:0.0} cm from the drive at frame {at}");
    }
}
