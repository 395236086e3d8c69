/*
 * Checks when an AudioSource stops reporting that it plays: by running out, by Stop, or by its
 * object being switched off. Time passes through engine frames, so clip lengths are judged in
 * frame counts.
 */
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Tests.Audio;

public class AudioSourceTests
{
    private static AudioSource Source(Engine e, float seconds, bool loop)
    {
        var s = e.CreateObject("speaker").AddComponent<AudioSource>();
        // A silent clip is enough, since its length comes from the sample count: half a second
        // gives 22050 samples.
        s.Clip = new AudioClip("beep", new float[(int)(44100 * seconds)]);
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The two counts sit six frames either side of the expected end, which is frame 60, 30 or 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 54, 66)]   // a second at its own pitch
    [InlineData(2f, 24, 36)]   // twice as fast: half the time
    [InlineData(0.5f, 114, 126)]
    public void A_clip_that_does_not_loop_ends_by_itself_once_its_length_at_the_pitch_has_passed(float pitch, int stillPlaying, int ended)
    {
        using var e = TestEngine.Create();
        var s = Source(e, 1f, loop: false);
        s.Pitch = pitch;
        s.Play();
        e.Frames(stillPlaying);
        Assert.True(s.IsPlaying);
        e.Frames(ended - stillPlaying);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_a_restart_plays_from_the_top()
    {
        using var e = TestEngine.Create();
        var loop = Source(e, 0.5f, loop: true);
        loop.Play();
        e.Frames(600);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);

        var once = Source(e, 1f, loop: false);
        once.Play();
        e.Frames(50);
        once.Play();
        // That makes 100 frames since the first start, past the clip's 60, but 50 since the
        // second.
        e.Frames(50);
        Assert.True(once.IsPlaying, "the second start counts its own second");
        Assert.Equal(2, once.PlayVersion);
        // About ten frames of the clip are left here, so it is the switch-off that ends it.
        once.GameObject.SetActive(false);
        Assert.False(once.IsPlaying);
    }
}
