using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Audio;

/// <summary>A sound as mono float samples in -1..1, made in code at start-up.</summary>
public sealed class AudioClip
{
    /// <summary>A clip over samples made in code.</summary>
    /// <param name="name">For log lines and tests.</param>
    /// <param name="samples">Mono samples, -1..1.</param>
    /// <param name="sampleRate">Samples per second; 44,100 by default.</param>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Mono samples, -1..1.</summary>
    public float[] Samples { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>
/// Plays clips at its object's position. The host mirrors it onto real sounds; headless it only keeps
/// state, so tests can see what would be heard.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly Queue<(AudioClip clip, float volume)> _oneShots = new();

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop { get; set; }
    /// <summary>Playback speed and pitch; 1 by default.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>Loudness, 0..1; 1 by default.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>0 = heard the same everywhere (UI), 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Whether the clip starts when the source is activated.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the clip is playing (a looping one until stopped).</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Bumped on every Play, so the host restarts the sound.</summary>
    public int PlayVersion { get; private set; }
    /// <summary>The last clip played with <see cref="PlayOneShot"/>, for tests.</summary>
    public AudioClip? LastOneShot { get; private set; }
    /// <summary>How many one-shots have been played, for tests.</summary>
    public int OneShotCount { get; private set; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => IsPlaying = false;

    /// <summary>Plays <see cref="Clip"/> from the start.</summary>
    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlayVersion++;
    }

    /// <summary>Stops <see cref="Clip"/>; one-shots play on.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once on top of whatever plays, without interrupting it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        LastOneShot = clip;
        OneShotCount++;
        if (_oneShots.Count < 16) _oneShots.Enqueue((clip, volumeScale));
    }

    /// <summary>For the host: one-shots asked for since it last looked.</summary>
    public bool TryTakeOneShot(out AudioClip clip, out float volume)
    {
        if (_oneShots.TryDequeue(out var e))
        {
            clip = e.clip;
            volume = e.volume;
            return true;
        }
        clip = null!;
        volume = 0;
        return false;
    }

    /// <summary>A non-looping clip has ended once its length (at this pitch) has passed; the host reports it.</summary>
    public void MarkFinished() => IsPlaying = false;
}

/// <summary>The ears; usually on the active camera.</summary>
public sealed class AudioListener : Component
{
}
