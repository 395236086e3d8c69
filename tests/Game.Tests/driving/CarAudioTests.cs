/*
 * Checks the engine and crash sounds of a driven car. Fixture builds a car with three audio
 * sources above a ground, lets it settle for 60 frames and hands back the game fixture, the
 * controller and the voice; the tests then set the throttle or stop the engine, run frames and
 * read the sources.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Driving;

public class CarAudioTests
{
    private static (GameFixture f, VehicleController car, CarAudio voice) Fixture()
    {
        var f = new GameFixture();
        DrivingScene.Ground(f.Engine.ActiveScene);
        CarAudio voice = null!;
        var root = f.Engine.Instantiate("car", car =>
        {
            DrivingScene.BuildCar(car);
            voice = car.AddComponent<CarAudio>();
            voice.engineSource = car.CreateChild("engine").AddComponent<AudioSource>();
            voice.tyreSource = car.CreateChild("tyres").AddComponent<AudioSource>();
            voice.hitSource = car.CreateChild("hits").AddComponent<AudioSource>();
            voice.engineClip = new AudioClip("engine", new float[100]);
            voice.tyreClip = new AudioClip("tyres", new float[100]);
            voice.crashClip = new AudioClip("crash", new float[100]);
        }, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        f.Frames(60);
        return (f, root.GetComponent<VehicleController>()!, voice);
    }

    [Fact]
    public void The_engine_note_rises_with_the_revs_and_is_silent_with_the_engine_off()
    {
        var (f, car, voice) = Fixture();
        Assert.True(voice.engineSource!.IsPlaying);
        float idle = voice.engineSource.Pitch;
        car.Throttle = 1f;
        f.Frames(120);
        // The margin of 0.2 asks for a clear rise, not for a small wobble of the idle note.
        Assert.True(voice.engineSource.Pitch > idle + 0.2f, $"pitch {voice.engineSource.Pitch} at speed against {idle} at idle");

        car.StopEngine();
        f.Frames(2);
        Assert.False(voice.engineSource.IsPlaying);
    }

    [Fact]
    public void Driving_into_a_wall_makes_one_crash_sound()
    {
        var (f, car, voice) = Fixture();
        var wall = f.Engine.CreateObject("wall");
        // With a depth of 1 around z = 12 the near face stands at 11.5, which leaves the car a
        // run-up.
        wall.Transform.Position = new Vector3(0, 1, 12);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        car.Throttle = 1f;
        // The loop ends at the first hit, or after 10 s if the car never reaches the wall, in
        // which case the count of 0 fails the check below.
        float limit = f.Engine.Time.UnscaledTime + 10f;
        while (voice.hitSource!.OneShotCount == 0 && f.Engine.Time.UnscaledTime < limit) f.Frames(1);
        Assert.Equal(1, voice.hitSource.OneShotCount);
        Assert.Equal("crash", voice.hitSource.LastOneShot!.Name);
    }
}
