using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Audio;

/// <summary>A sound as mono float samples in -1..1, made in code at start-up.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}

/// <summary>
/// Plays clips at its object's position. The host mirrors it onto real sounds; headless it only keeps
/// state, so tests can see what would be heard.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly Queue<(AudioClip clip, float volume)> _oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;
    /// <summary>0 = heard the same everywhere (UI), 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }
    /// <summary>Bumped on every Play, so the host restarts the sound.</summary>
    public int PlayVersion { get; private set; }
    public AudioClip? LastOneShot { get; private set; }
    public int OneShotCount { get; private set; }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => IsPlaying = false;

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlayVersion++;
    }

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
