using System.Numerics;
using CamberCity.Desktop.Scripting;
using CamberCity.Desktop.Tests.Smoke;
using CamberCity.Platform.Physics;

namespace CamberCity.Desktop.Tests.Scripting;

/// <summary>The scripted drives of docs/scripts, played headless through the real game from the boot screen on.</summary>
public class CityDriveTests
{
    private static string Script(string name) => File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "docs", "scripts", name));

    [Fact]
    public void Five_minutes_in_traffic_end_with_the_car_moving_after_meeting_the_traffic_and_the_camera_seeing_it_at_every_shot()
    {
        using var game = ScriptWorld.Game();
        var runner = game.Run(Script("city-drive.txt"), maxFrames: 60 * 60 * 8);

        // The script checks the camera sees the car at each shot, that it still moves at the end and met the traffic.
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        Assert.True(game.Engine.Time.UnscaledTime > 300f, $"the drive lasted {game.Engine.Time.UnscaledTime:0} s");
        Assert.True(game.Screenshots.Count >= 9, $"{game.Screenshots.Count} screenshots");
        Assert.True(game.Log.Contains("traffic contacts: "));
    }

    [Theory]
    [InlineData("stunt-yard-recovery.txt", 3)]
    [InlineData("mission-restart.txt", 3)]
    public void The_recovery_and_mission_restart_walkthroughs_play_through(string script, int shots)
    {
        using var game = ScriptWorld.Game();
        var runner = game.Run(Script(script), maxFrames: 60 * 120);
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        Assert.Equal(shots, game.Screenshots.Count);
    }

    [Fact]
    public void The_map_walkthrough_drives_to_a_zone_found_on_the_map_wins_it_and_keeps_the_best_time()
    {
        using var game = ScriptWorld.Game();
        var runner = game.Run(Script("map-best-time.txt"), maxFrames: 60 * 180);
        // The script checks the route's length, the map, the start panel, the win panel's best time and the list.
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        Assert.Equal(7, game.Screenshots.Count);
        float best = game.Engine.Store.GetFloat("BestTime Parkour Level 0");
        Assert.InRange(best, 1f, 20f);
        Assert.Equal("", game.Engine.Store.GetString("MapTarget"));
    }

    [Fact]
    public void The_tutorial_plays_through_on_a_fresh_save_from_the_garage_to_the_open_city()
    {
        using var game = ScriptWorld.Game();
        var runner = game.Run(Script("tutorial.txt"), maxFrames: 60 * 180);
        // The script checks the stored part after every step, the restart after the lost run and the city at the end.
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        Assert.Equal(9, game.Screenshots.Count);
        Assert.Equal(3, game.Engine.Store.GetInt("TutorialPassIndex"));
        Assert.Equal("GarageMain", game.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Drive_to_keeps_to_the_lane_and_arrives_where_it_was_sent()
    {
        using var game = ScriptWorld.Game();
        var runner = game.Run("""
            wait-until-button "Free Roam" 60
            click "Free Roam"
            wait-until-button "Garage" 30
            wait 1
            place "Intersection.0.0@1.75" 90
            drive-to 140 -183.25 60 40
            key up W
            quit
            """, maxFrames: 60 * 90);
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        var car = game.Engine.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
        var at = car.Transform.Position;
        Assert.InRange(at.X, 130f, 150f);
        Assert.InRange(at.Z, -185f, -181.5f);
    }

    [Theory]
    [InlineData("drive-to 1", "drive-to X Z [KMH] [TIMEOUT]")]
    [InlineData("drive-to 1 2 0", "speed 0 km/h is not above 0")]
    [InlineData("drive-screenshots 30 shot.png", "needs {n}")]
    [InlineData("traffic-contacts 1 2", "traffic-contacts [MIN]")]
    [InlineData("tip-over 90 1", "tip-over [DEGREES]")]
    public void Driving_commands_with_bad_arguments_stop_before_the_game_starts(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load(line));
        Assert.Contains(message, e.Message);
    }
}
