using System.Numerics;
using System.Runtime.CompilerServices;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Scenes;

/// <summary>A long session of garage and city visits keeps nothing of the visits before: no scene, no handler.</summary>
public class SceneSwitchTests
{
    private sealed class Bumps : Component
    {
        public int Count;
        protected override void OnCollisionEnter(Collision collision) => Count++;
    }

    // Its own frame, so no local of the test keeps the city it visited.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Scene> VisitTheCity(HeadlessGame game)
    {
        game.RunUntil(() => game.Engine.Ui.FindButton("Drive") is not null, 20f);
        game.Press("Drive");
        game.RunUntil(() => game.Engine.Ui.FindButton("Ride Stats") is not null, 20f);
        game.Frames(10);
        var city = game.Engine.ActiveScene;
        // A knock against the ground, as every drive has: the physics hands collisions over in objects it keeps.
        var car = game.Engine.FindObjectOfType<VehicleSpawnCity>()!.SpawnedCar!;
        var bumps = car.AddComponent<Bumps>();
        var body = car.GetComponent<Rigidbody>()!;
        body.Transform.SetPositionAndRotation(body.Transform.Position + new Vector3(0, 2.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        game.Seconds(2f);
        Assert.True(bumps.Count > 0, "the car never touched anything");
        game.Press("Garage");
        game.RunUntil(() => game.Engine.Ui.FindButton("Drive") is not null, 20f);
        // Long enough for the physics library to tidy away what it noted of the city's last step.
        game.Seconds(5f);
        return new WeakReference<Scene>(city);
    }

    [Fact]
    public void Visits_to_the_city_leave_no_old_scene_reachable_and_no_handler_behind()
    {
        using var game = new HeadlessGame(install: GameContent.Install);
        GameContent.Start(game.Engine);
        var cities = new List<WeakReference<Scene>> { VisitTheCity(game) };
        int handlers = ClassEvents.HandlerCount();
        for (int i = 0; i < 4; i++) cities.Add(VisitTheCity(game));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(handlers, ClassEvents.HandlerCount());
        for (int i = 0; i < cities.Count; i++) Assert.False(cities[i].TryGetTarget(out _), $"city visit {i + 1} is still reachable");
        Assert.Equal(1, game.Engine.Scenes.ReachableScenes());
    }

    [Fact]
    public void Behind_a_switch_s_loading_screen_nothing_is_seen_until_the_next_scene_shows()
    {
        using var game = new HeadlessGame(install: GameContent.Install);
        GameContent.Start(game.Engine);
        var ui = game.Engine.Ui;
        game.RunUntil(() => ui.FindButton("Drive") is not null, 20f);
        Assert.Equal(-1, ui.OpaqueCoverCanvas());

        game.Press("Drive");
        game.Frames(2);
        // The host draws neither the 3D view nor the garage's own canvases while this holds.
        int covered = 0, frames = 0;
        while (ui.FindButton("Ride Stats") is null && frames < 600)
        {
            if (ui.OpaqueCoverCanvas() >= 0) covered++;
            game.Frames(1);
            frames++;
        }
        Assert.True(ui.FindButton("Ride Stats") is not null, "the city never showed");
        Assert.True(covered >= frames - 2, $"the loading screen covered {covered} of the switch's {frames} frames");
        Assert.Equal(-1, ui.OpaqueCoverCanvas());
    }
}
