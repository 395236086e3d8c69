using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Desktop.Rendering;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Diagnostics;
using Raylib_cs;

namespace CamberCity.Desktop.Audio;

/// <summary>
/// Mirrors the scene's audio sources onto Raylib: looping sources as streams fed from their clip (so the engine note
/// never gaps at the loop point and its pitch follows the revs), one-shots from a small pool of aliases per clip so
/// they overlap. Positional sources are quieter with distance and panned to the side of the listener they are on.
/// Without an audio device it keeps the bookkeeping and stays silent. An <see cref="AudioCapture"/>, when given,
/// hears every voice with the same gain, pan and pitch, device or not.
/// </summary>
public sealed class AudioBackend : IDisposable
{
    private const int StreamFrames = 4096;
    private const int AliasesPerClip = 6;
    private const float ReferenceDistance = 6f;
    private const float MaxDistance = 160f;

    private readonly ILog _log;
    private readonly bool _ready;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly short[] _streamBuffer = new short[StreamFrames];
    private readonly AudioCapture? _capture;
    private long _frame;

    /// <summary>The level everything plays at, under full scale, so sounds on top of each other do not clip.</summary>
    public static readonly float MasterVolume = SoundMix.Master;

    public AudioBackend(ILog log, bool enabled = true, AudioCapture? capture = null)
    {
        _log = log;
        _capture = capture;
        if (!enabled) return;
        if (!MayHaveSound())
        {
            // Opening a device here only fills the console with the sound library's complaints.
            _log.Warning("no audio device; the game runs silently");
            return;
        }
        // A sound server that is set but cannot be reached: the one warning below says it, not the sound libraries.
        _ready = QuietStderr.Run(static () =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!_ready)
        {
            _log.Warning("no audio device; the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Raylib.SetMasterVolume(MasterVolume);
    }

    public bool IsReady => _ready;

    /// <summary>On Linux, a machine with neither sound cards nor a sound server (CI, Xvfb boxes) has nothing to open.</summary>
    private static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = System.Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
    public int ActiveVoices => _voices.Count;

    /// <summary>Plays a clip once, heard the same everywhere (UI sounds).</summary>
    public void PlayFlat(AudioClip clip, float volume)
    {
        _capture?.OneShot(clip, Math.Clamp(volume, 0f, 1f) * MasterVolume, 0f, 1f);
        if (!_ready) return;
        PlayAlias(clip, volume, 1f, 0f);
    }

    /// <summary>
    /// One frame: every source's voice follows its source, at the player's levels (silent while the game is paused);
    /// <paramref name="now"/> is the host's clock in seconds.
    /// </summary>
    public void Update(FrameScene scene, float now, AudioMix mix)
    {
        _frame++;
        var listener = scene.ListenerPosition;
        var listenerRight = scene.ListenerRight;
        foreach (var source in scene.AudioSources)
        {
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices[source] = voice;
            }
            voice.SeenFrame = _frame;
            Place(source, listener, listenerRight, out float spatial, out float pan);
            float gain = Math.Clamp(source.Volume, 0f, 1f) * spatial * mix.GainFor(source);
            float pitch = Math.Clamp(source.Pitch, 0.05f, 4f);

            if (source.IsPlaying && source.Clip is { } clip)
            {
                bool restart = voice.PlayVersion != source.PlayVersion || !ReferenceEquals(voice.Clip, clip) || voice.Loop != source.Loop || !voice.Playing;
                if (restart) Start(voice, source, clip);
                _capture?.SetVoice(voice, clip, voice.Loop, restart, gain * MasterVolume, pan, pitch);
                if (voice.Loop) Feed(voice, gain, pitch, pan);
                else if (_ready && voice.HasSound)
                {
                    Raylib.SetSoundVolume(voice.Sound, gain);
                    Raylib.SetSoundPitch(voice.Sound, pitch);
                    Raylib.SetSoundPan(voice.Sound, DevicePan(pan));
                }
            }
            else if (voice.Playing)
            {
                Stop(voice);
                _capture?.StopVoice(voice);
            }

            while (source.TryTakeOneShot(out var shot, out float shotVolume))
            {
                float g = gain * Math.Clamp(shotVolume, 0f, 1f);
                _capture?.OneShot(shot, g * MasterVolume, pan, pitch);
                if (_ready) PlayAlias(shot, g, pitch, pan);
            }
        }

        // Sources that went away (disabled, destroyed, scene changed) fall silent.
        _gone.Clear();
        foreach (var kv in _voices)
            if (kv.Value.SeenFrame != _frame) _gone.Add(kv.Key);
        foreach (var s in _gone)
            if (_voices.Remove(s, out var v))
            {
                Release(v);
                _capture?.StopVoice(v);
            }
        _gone.Clear();
        _capture?.Render(now);
    }

    /// <summary>
    /// How loud a source is where the listener stands (1 near, fading with distance) and where it sits left to
    /// right (-1 to 1), both blended towards "everywhere, centred" as the source's spatial blend goes to 0.
    /// </summary>
    public static void Place(AudioSource source, Vector3 listener, Vector3 listenerRight, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return;
        var offset = source.Transform.Position - listener;
        float d = offset.Length();
        float att = d >= MaxDistance ? 0f : ReferenceDistance / (ReferenceDistance + MathF.Max(0f, d - ReferenceDistance));
        // Fade the last stretch to nothing so distant sounds do not cut off with a click.
        if (d > MaxDistance * 0.75f) att *= Math.Clamp((MaxDistance - d) / (MaxDistance * 0.25f), 0f, 1f);
        gain = 1f + (att - 1f) * blend;
        if (d < 1e-4f) return;
        float side = Vector3.Dot(offset / d, listenerRight);
        // Within a couple of metres a sound is all around the listener rather than off to one side.
        float near = Math.Clamp(d / 2f, 0f, 1f);
        pan = Math.Clamp(side * near * blend, -1f, 1f);
    }

    /// <summary>Our pan (-1 left .. 1 right) as the device takes it: 0.5 is the centre and 1 the left speaker.</summary>
    private static float DevicePan(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f;

    private void Start(Voice voice, AudioSource source, AudioClip clip)
    {
        Stop(voice);
        voice.PlayVersion = source.PlayVersion;
        voice.Clip = clip;
        voice.Loop = source.Loop;
        voice.Playing = true;
        voice.Cursor = 0;
        if (!_ready) return;
        if (voice.Loop)
        {
            if (!voice.HasStream)
            {
                voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
                voice.HasStream = Raylib.IsAudioStreamValid(voice.Stream);
                voice.StreamRate = clip.SampleRate;
                if (!voice.HasStream) _log.Warning($"no audio stream for the loop '{clip.Name}'; it stays silent");
            }
            if (voice.HasStream && voice.StreamRate != clip.SampleRate)
            {
                Raylib.UnloadAudioStream(voice.Stream);
                voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
                voice.StreamRate = clip.SampleRate;
            }
        }
        else
        {
            var sounds = SoundsFor(clip);
            if (sounds is null) return;
            if (!voice.HasSound)
            {
                voice.Sound = Raylib.LoadSoundAlias(sounds.Base);
                voice.HasSound = true;
            }
            else if (!ReferenceEquals(voice.SoundClip, clip))
            {
                Raylib.UnloadSoundAlias(voice.Sound);
                voice.Sound = Raylib.LoadSoundAlias(sounds.Base);
            }
            voice.SoundClip = clip;
            Raylib.PlaySound(voice.Sound);
        }
    }

    private unsafe void Feed(Voice voice, float gain, float pitch, float pan)
    {
        if (!_ready || !voice.HasStream) return;
        var clip = voice.Clip!;
        var samples = clip.Samples;
        if (samples.Length == 0) return;
        for (int pass = 0; pass < 2 && Raylib.IsAudioStreamProcessed(voice.Stream); pass++)
        {
            int cursor = voice.Cursor;
            for (int i = 0; i < StreamFrames; i++)
            {
                _streamBuffer[i] = ToPcm(samples[cursor]);
                if (++cursor >= samples.Length) cursor = 0;
            }
            voice.Cursor = cursor;
            fixed (short* p = _streamBuffer) Raylib.UpdateAudioStream(voice.Stream, p, StreamFrames);
        }
        Raylib.SetAudioStreamVolume(voice.Stream, gain);
        Raylib.SetAudioStreamPitch(voice.Stream, pitch);
        Raylib.SetAudioStreamPan(voice.Stream, DevicePan(pan));
        if (!Raylib.IsAudioStreamPlaying(voice.Stream)) Raylib.PlayAudioStream(voice.Stream);
    }

    private void Stop(Voice voice)
    {
        voice.Playing = false;
        if (!_ready) return;
        if (voice.HasStream) Raylib.StopAudioStream(voice.Stream);
        if (voice.HasSound) Raylib.StopSound(voice.Sound);
    }

    private void Release(Voice voice)
    {
        Stop(voice);
        if (!_ready) return;
        if (voice.HasStream) Raylib.UnloadAudioStream(voice.Stream);
        if (voice.HasSound) Raylib.UnloadSoundAlias(voice.Sound);
        voice.HasStream = voice.HasSound = false;
    }

    private void PlayAlias(AudioClip clip, float volume, float pitch, float pan)
    {
        var sounds = SoundsFor(clip);
        if (sounds is null || volume <= 0.001f) return;
        // Take a free alias, or the one started longest ago.
        int pick = -1;
        for (int i = 0; i < sounds.Aliases.Length; i++)
            if (!Raylib.IsSoundPlaying(sounds.Aliases[i])) { pick = i; break; }
        if (pick < 0) pick = sounds.Next = (sounds.Next + 1) % sounds.Aliases.Length;
        var s = sounds.Aliases[pick];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.SetSoundPan(s, DevicePan(pan));
        Raylib.PlaySound(s);
    }

    private ClipSounds? SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c;
        if (clip.Samples.Length == 0)
        {
            _log.Warning($"the sound '{clip.Name}' has no samples");
            _clips[clip] = null!;
            return null;
        }
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(clip.Samples[i]);
        Sound baseSound;
        unsafe
        {
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                baseSound = Raylib.LoadSoundFromWave(wave);
            }
        }
        var aliases = new Sound[AliasesPerClip];
        for (int i = 0; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(baseSound);
        c = new ClipSounds(baseSound, aliases);
        _clips[clip] = c;
        return c;
    }

    private static short ToPcm(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32767f);

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            if (c is null) continue;
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Base);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class ClipSounds(Sound baseSound, Sound[] aliases)
    {
        public readonly Sound Base = baseSound;
        public readonly Sound[] Aliases = aliases;
        public int Next;
    }

    private sealed class Voice
    {
        public long SeenFrame;
        public int PlayVersion = -1;
        public AudioClip? Clip;
        public AudioClip? SoundClip;
        public bool Loop;
        public bool Playing;
        public int Cursor;
        public bool HasStream;
        public AudioStream Stream;
        public int StreamRate;
        public bool HasSound;
        public Sound Sound;
    }
}
