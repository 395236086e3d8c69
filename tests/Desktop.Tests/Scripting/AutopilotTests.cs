/*
 * Drives the player's car through the real city without a window, using script commands to turn
 * the autopilot on and off. One engine and one script context last through the whole test, so the
 * second script acts on the car the first left moving. Each frame gives the script its turn before
 * the engine steps. Distance, speed and lane offset are measured from the car itself.
 */
using System.Numerics;
using CamberCity.Content;
using CamberCity.Content.City;
using CamberCity.Desktop.Scripting;
using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Desktop.Tests.Scripting;

/// <summary>The autopilot the frame benchmark drives with: it follows the city's lanes at the speed asked, and hands the car back.</summary>
public class AutopilotTests
{
    /// <summary>
    /// The context needs a script host, but these scripts take no pictures, so requests do nothing
    /// and the result reports failure.
    /// </summary>
    private sealed class NoScreenshots : IScriptHost
    {
        public (bool ok, string error)? ScreenshotResult => (false, "no window");
        public void RequestScreenshot(string path) { }
    }

    [Fact]
    public void Autopilot_DrivesTheLanesAtItsSpeed_AndHandsTheCarBackWhenTurnedOff()
    {
        const float dt = 1f / 60f;
        var store = new KeyValueStore();
        // Stored before the engine and content are set up, so the flag is already false when the
        // city loads.
        store.SetFlag(SaveKeys.IsTrafficMod, false);
        using var engine = new Engine(store, new Log(console: false));
        GameContent.Install(engine);
        engine.Scenes.LoadScene(GameContent.CityScene);
        // Half a second of frames runs before the player car is looked up.
        for (int i = 0; i < 30; i++) engine.Step(dt);
        var car = engine.FindWithTag("Player") ?? throw new InvalidOperationException("no player car in the city");
        var controller = car.GetComponent<VehicleController>()!;
        var context = new ScriptContext(engine, new NoScreenshots());

        void Run(string script, float seconds)
        {
            var steps = ScriptRunner.Load(script);
            for (int i = 0; i < seconds / dt; i++)
            {
                steps.Tick(context);
                engine.Step(dt);
            }
            Assert.True(steps.ExitCode == ExitCodes.Ok, steps.Error);
        }

        var lanes = CityMap.Default.Lanes;
        float travelled = 0f, worstOffLane = 0f;
        var last = car.Transform.Position;
        var runner = ScriptRunner.Load("autopilot on 40");
        for (int i = 0; i < 20f / dt; i++)
        {
            runner.Tick(context);
            engine.Step(dt);
            var now = car.Transform.Position;
            // Height is dropped from both positions, so suspension movement and slopes add nothing
            // to the distance.
            travelled += Vector3.Distance(now with { Y = 0 }, last with { Y = 0 });
            last = now;
            // The first five seconds are left out, giving the car time to join a lane from its
            // starting place.
            if (i > 5f / dt) worstOffLane = MathF.Max(worstOffLane, DistanceToLanes(lanes.Lanes, now));
        }
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        // 40 km/h is 11 m/s: 20 s with the start and the turns is well over 120 m.
        Assert.InRange(travelled, 120f, 240f);
        // The band is wide because the last frame may fall in a turn, where the car is well below
        // 40 km/h.
        Assert.InRange(controller.SpeedKmh, 15f, 48f);
        Assert.True(worstOffLane < 3.5f, $"the car strayed {worstOffLane:0.0} m from the nearest lane");

        Run("autopilot off", 0.5f);
        float letGoAt = controller.SpeedKmh;
        Assert.True(controller.ReadsInput, "the player's controls did not come back");
        // No script runs during these four seconds, so the car must lose more than 5 km/h by
        // itself.
        for (int i = 0; i < 4f / dt; i++) engine.Step(dt);
        Assert.True(controller.SpeedKmh < letGoAt - 5f, $"{letGoAt:0} km/h when let go, still {controller.SpeedKmh:0} km/h 4 s later: something still drives it");
    }

    private static float DistanceToLanes(IReadOnlyList<CamberCity.Game.Driving.Traffic.TrafficLane> lanes, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        foreach (var lane in lanes)
            for (int i = 0; i + 1 < lane.Points.Length; i++)
            {
                // Projects the point onto the segment in the ground plane and clamps to its ends.
                // For a segment from (0,0) to (10,0) and the point (12,3), u is 1.2, clamped to 1,
                // and the distance is about 3.6. A segment of almost no length uses its start
                // point, avoiding a division by zero.
                var a = new Vector2(lane.Points[i].X, lane.Points[i].Z);
                var ab = new Vector2(lane.Points[i + 1].X, lane.Points[i + 1].Z) - a;
                float u = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.Distance(q, a + ab * u));
            }
        return best;
    }
}
