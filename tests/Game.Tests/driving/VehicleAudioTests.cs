/*
 * Checks the car's sound logic: gear choice, revs, engine pitch, crash, blow-off, rumble and tyre
 * squeal. An ArcadeRig supplies the car, and Hold keeps it at a given speed in mph for a number of
 * frames while VehicleAudio reacts. The tests of collisions and sliding use the rig with its body
 * and set velocities directly. Optional clips and sources are attached through the rig's callback.
 * Gear shifts and the blow-off play through the same source, so its one-shot count covers both.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Tests.Driving;

public class VehicleAudioTests
{
    /// <summary>
    /// Twenty gears of 15 mph span 0 to 300 mph: 44 / 15 = 2.93 gives gear 2, and 46 / 15 = 3.07
    /// gives gear 3. Gears shift one at a time, so the 12 s must leave room for up to 19 shifts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(14.9f, 0)]
    [InlineData(15.1f, 1)]
    [InlineData(44f, 2)]
    [InlineData(46f, 3)]
    [InlineData(284f, 18)]
    [InlineData(286f, 19)]
    [InlineData(400f, 19)] // the top gear is never left upwards
    public void Every_gear_covers_15_mph_and_the_gearbox_walks_to_the_gear_of_the_speed(float mph, int gear)
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false);
        rig.Hold(mph, frames: 60 * 12);
        Assert.Equal(gear, rig.Audio.currentGear);
        Assert.Equal(gear, rig.Controller.currentGear);
    }

    [Fact]
    public void A_big_change_of_speed_goes_through_the_gears_one_at_a_time_each_with_a_clunk_and_a_dip()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false);
        var seen = new List<int>();
        float lowest = 1f;
        for (int i = 0; i < 60 * 5; i++)
        {
            rig.Hold(70f);
            // Recorded after every single frame and only on a change, so a skipped or repeated
            // gear would show up in the list.
            if (seen.Count == 0 || seen[^1] != rig.Audio.currentGear) seen.Add(rig.Audio.currentGear);
            lowest = MathF.Min(lowest, rig.Audio.audioSource!.Volume);
        }
        Assert.Equal([0, 1, 2, 3, 4], seen);
        Assert.Equal(4, rig.Audio.Shifts);
        Assert.Equal(4, rig.Audio.gearSource!.OneShotCount);
        Assert.Equal(0.3f, lowest, 3);
        Assert.Equal(1f, rig.Audio.audioSource!.Volume);

        // Slowing down walks back the same way, dipping less.
        for (int i = 0; i < 60 * 5; i++) rig.Hold(20f);
        Assert.Equal(1, rig.Audio.currentGear);
        // 20 mph belongs to gear 1, so three shifts down from gear 4 join the four made going up.
        Assert.Equal(7, rig.Audio.Shifts);
    }

    [Fact]
    public void At_rest_in_first_the_revs_settle_at_zero_and_the_engine_plays_at_its_lowest_pitch()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false, more: car => car.GetComponent<VehicleAudio>()!.pitchMultiplier = 1.5f);
        rig.Hold(0f, frames: 60 * 3);
        Assert.Equal(0, rig.Audio.currentGear);
        Assert.True(rig.Audio.Revs < 1e-3f, $"revs {rig.Audio.Revs}");
        // Zero revs give the base pitch of 0.7, scaled by the multiplier to 1.05.
        Assert.Equal(0.7f * 1.5f, rig.Audio.audioSource!.Pitch, 3);
        Assert.True(rig.Audio.audioSource.IsPlaying);
        Assert.True(rig.Audio.audioSource.Loop);
    }

    [Fact]
    public void The_revs_climb_across_a_gear_from_a_floor_that_rises_with_the_gear()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false);
        rig.Hold(46f, frames: 60 * 4); // just into gear 3 of 20
        // How far the speed is into gear 3, which covers 0.15 to 0.20 of the 300 mph range:
        // (0.1533 - 0.15) / 0.05 is about 0.067.
        float t = (46f / 300f - 0.15f) / 0.05f;
        // Three of twenty gears used make a floor of 1 - (1 - 0.15)²; whole-number division would make it 0.
        float floor = 1f - 0.85f * 0.85f;
        // The revs run from the floor up to 1 as t goes from 0 to 1. Here that is 0.067 + 0.933 *
        // 0.2775, about 0.326.
        Assert.Equal(t + (1f - t) * floor, rig.Audio.Revs, 3);
        rig.Hold(59f, frames: 60 * 4); // near the top of it
        Assert.True(rig.Audio.Revs > 0.9f, $"revs {rig.Audio.Revs} at the top of the gear");
        Assert.True(rig.Audio.audioSource!.Pitch > 0.7f + 0.7f * 0.9f);
    }

    /// <summary>
    /// Unlike an ordinary slowdown, this goes from gear 3 to 0 within three frames, without passing
    /// through the gears between, and the one-shot count must not move.
    /// </summary>
    [Fact]
    public void Rolling_backwards_on_the_ground_drops_to_first_without_a_sound()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false);
        rig.Hold(50f, frames: 60 * 4);
        Assert.Equal(3, rig.Audio.currentGear);
        int shifts = rig.Audio.gearSource!.OneShotCount;
        rig.Hold(50f, reversing: true, frames: 3);
        Assert.Equal(0, rig.Audio.currentGear);
        Assert.Equal(shifts, rig.Audio.gearSource.OneShotCount);
    }

    /// <summary>
    /// 5 mph would mean gear 0 on the ground. Without contact the gear holds at 3, and reversing
    /// does not force first gear either.
    /// </summary>
    [Fact]
    public void In_the_air_the_gear_stays_whatever_the_speed()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false);
        rig.Hold(50f, frames: 60 * 4);
        rig.Hold(5f, grounded: false, frames: 60 * 2);
        Assert.Equal(3, rig.Audio.currentGear);
        rig.Hold(5f, grounded: false, reversing: true, frames: 60);
        Assert.Equal(3, rig.Audio.currentGear);
    }

    [Fact]
    public void A_second_hard_knock_while_the_crash_rings_does_not_start_it_again()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        var crash = rig.Audio.crashSource!;
        int before = crash.PlayVersion;
        var wall = f.Engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 0.8f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);

        // Puts the car back at its start before each hit. At 15 m/s, 20 frames cover up to 5 units
        // and the wall's near face is at z = 3.75, so the impact falls within the call.
        void RamTheWall()
        {
            rig.Car.Transform.Position = new Vector3(0f, 0.5f, 0f);
            rig.Body.Velocity = new Vector3(0f, 0f, 15f);
            f.Frames(20);
        }

        RamTheWall();
        Assert.Equal(before + 1, crash.PlayVersion);
        Assert.True(crash.IsPlaying);
        // Two rams take 40 frames, about 0.67 s, which is shorter than the clip.
        RamTheWall(); // the crash (a second long) is still ringing
        Assert.Equal(before + 1, crash.PlayVersion);

        // Once it has rung out, the next knock plays it again.
        f.Frames(60);
        Assert.False(crash.IsPlaying);
        RamTheWall();
        Assert.Equal(before + 2, crash.PlayVersion);
    }

    [Fact]
    public void A_knock_at_the_crash_speed_or_slower_is_silent()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        var crash = rig.Audio.crashSource!;
        int before = crash.PlayVersion;
        var wall = f.Engine.CreateObject("wall");
        wall.Transform.Position = rig.Car.Transform.Position + new Vector3(0f, 0.6f, 3.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
        // 6 m/s must stay silent, while 15 m/s sounds in the test above, so the threshold lies
        // between: at least 6 and below 15.
        rig.Body.Velocity = new Vector3(0f, 0f, 6f);
        f.Frames(60);
        Assert.Equal(before, crash.PlayVersion);
    }

    [Fact]
    public void Lifting_off_at_high_revs_blows_off_once_and_lifting_at_low_revs_does_not()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false, more: car =>
        {
            var a = car.GetComponent<VehicleAudio>()!;
            a.extras.blowOffClip = new AudioClip("blow", new float[4410]);
        });
        var effects = rig.Audio.gearSource!;
        rig.Controller.Move(1f, 0f, false);
        rig.Hold(59f, frames: 60 * 4); // high in gear 3
        Assert.True(rig.Audio.Revs > 0.8f);
        // Taken after the climb to gear 3, so those shift sounds are already counted. Holding 59
        // mph causes no further shift, and the one extra shot can only be the blow-off.
        int shots = effects.OneShotCount;
        rig.Controller.Move(0f, 0f, false);
        rig.Hold(59f, frames: 30);
        Assert.Equal(shots + 1, effects.OneShotCount);
        Assert.Equal("blow", effects.LastOneShot!.Name);
        Assert.Equal(1, rig.Audio.extras.BlowOffs);

        // Back on the pedal low in a gear and off again: nothing.
        rig.Hold(46f, frames: 60 * 3);
        rig.Controller.Move(1f, 0f, false);
        rig.Hold(46f, frames: 10);
        rig.Controller.Move(0f, 0f, false);
        rig.Hold(46f, frames: 30);
        Assert.Equal(1, rig.Audio.extras.BlowOffs);
    }

    [Fact]
    public void The_idle_rumble_is_there_at_rest_and_gone_high_in_the_revs()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false, more: car =>
        {
            var a = car.GetComponent<VehicleAudio>()!;
            a.extras.rumbleSource = car.CreateChild("rumble").AddComponent<AudioSource>();
            a.extras.rumbleClip = new AudioClip("rumble", new float[4410]);
        });
        rig.Hold(0f, frames: 60 * 2);
        var rumble = rig.Audio.extras.rumbleSource!;
        Assert.True(rumble.IsPlaying);
        Assert.True(rumble.Volume > 0.4f, $"rumble at rest {rumble.Volume}");
        rig.Hold(59f, frames: 60 * 5);
        Assert.Equal(0f, rumble.Volume, 3);
    }

    [Fact]
    public void The_tyres_are_quiet_going_straight_and_squeal_when_the_car_slides_through_a_hard_turn()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, more: car =>
        {
            var a = car.GetComponent<VehicleAudio>()!;
            a.extras.tyreSource = car.CreateChild("tyres").AddComponent<AudioSource>();
            a.extras.tyreClip = new AudioClip("squeal", new float[4410]);
        });
        var tyres = rig.Audio.extras.tyreSource!;
        rig.Controller.canControl = true;
        // 18 m/s is about 40 mph. The throttle stays at 0.05 in both phases, so steering and
        // handbrake are what set off the squeal.
        rig.Body.Velocity = new Vector3(0f, 0f, 18f);
        rig.Controller.Move(0.05f, 0f, false);
        f.Frames(30);
        Assert.False(tyres.IsPlaying);
        Assert.Equal(0f, tyres.Volume);

        rig.Controller.Move(0.05f, 1f, true); // full lock and the handbrake at 40 mph
        f.RunUntil(() => tyres.IsPlaying && tyres.Volume > 0.2f, 2f);
    }
}
