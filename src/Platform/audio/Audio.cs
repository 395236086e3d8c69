using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Audio;

/// <summary>A sound as mono float samples in -1..1, made in code at start-up.</summary>
public sealed class AudioClip
{
    /// <summary>Wraps samples made in code; the clip keeps the array, so do not change it afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Mono samples, -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second. Default 44,100.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>
/// Plays clips at its object's position. The host mirrors it onto real sounds; headless it only keeps
/// state, so tests can see what would be heard. A clip that does not loop ends by itself once its length
/// (at the current pitch) of real time has passed, with or without a host, so "is it still playing" means
/// the same everywhere.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly Queue<(AudioClip clip, float volume)> _oneShots = new();
    private bool _playing;
    private float _startedAt;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Clip"/> starts again at its end. Default false.</summary>
    public bool Loop { get; set; }

    /// <summary>Playback speed and pitch together, 1 = as made. Default 1.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Loudness, 0..1 (more is heard as 1). Default 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether this is music: the effects level leaves it alone (the music level is the music's own). Default false.</summary>
    public bool IsMusic { get; set; }

    /// <summary>0 = heard the same everywhere (UI), 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Starts <see cref="Clip"/> whenever the source becomes active. Default false.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether <see cref="Clip"/> is playing: started and not stopped, and (unless it loops) not yet at its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (Loop || Clip is not { } clip || !HasOwner) return true;
            float elapsed = (Time.UnscaledTime - _startedAt) * Math.Clamp(Pitch, 0.05f, 4f);
            if (elapsed < clip.Length) return true;
            _playing = false;
            return false;
        }
    }

    /// <summary>Bumped on every Play, so the host restarts the sound.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>The clip of the latest <see cref="PlayOneShot"/>.</summary>
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>How many one-shots were asked for since the source was made.</summary>
    public int OneShotCount { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <inheritdoc />
    protected override void OnDisable() => _playing = false;

    /// <summary>Starts <see cref="Clip"/> from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        _playing = true;
        _startedAt = HasEngine ? Time.UnscaledTime : 0f;
        PlayVersion++;
    }

    /// <summary>Stops <see cref="Clip"/>; one-shots already started play on.</summary>
    public void Stop() => _playing = false;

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

    /// <summary>The host reports that a clip that does not loop has ended.</summary>
    public void MarkFinished() => _playing = false;

    private bool HasEngine => HasOwner;
}

/// <summary>The ears; usually on the active camera.</summary>
public sealed class AudioListener : Component
{
}
