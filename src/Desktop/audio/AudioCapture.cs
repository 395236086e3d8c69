using System.Buffers;
using System.Collections.Concurrent;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Desktop.Audio;

/// <summary>
/// Mixes what the audio back end plays into a stereo 16-bit WAV file, in software, on the host's frame clock: the
/// same voices with the same gain, pan and pitch, one frame's worth of samples per frame. So a run with
/// <c>--fixed-dt</c> and no sound device writes exactly what a player would have heard, and a test can listen to it.
/// </summary>
/// <remarks>
/// Sample i of the file is <see cref="Render"/>'s clock at i / 44,100 s. Gain and pan glide across each frame so
/// a change does not click. The file is written by a thread of its own in one-second blocks (nothing waits on the
/// disk in the frame loop); <see cref="Dispose"/> writes the rest and the header and logs the peak level.
/// </remarks>
public sealed class AudioCapture : IDisposable
{
    public const int SampleRate = 44100;
    private const int BlockFrames = SampleRate;

    private readonly ILog _log;
    private readonly string _path;
    private readonly FileStream _file;
    private readonly BlockingCollection<(byte[] data, int length)> _queue = new(boundedCapacity: 64);
    private readonly Thread _writer;
    private readonly Dictionary<object, MixVoice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<MixVoice> _shots = new();
    private readonly List<object> _gone = new();
    private float[] _mix = new float[2048];
    private byte[] _block;
    private int _blockUsed;
    private long _framesWritten;
    private long _dataBytes;
    private float _peak;
    private long _clipped;
    private bool _disposed;
    private string? _writeError;

    private AudioCapture(string path, FileStream file, ILog log)
    {
        _path = path;
        _file = file;
        _log = log;
        _block = ArrayPool<byte>.Shared.Rent(BlockFrames * 4);
        _file.Write(new byte[44]); // the header is written once the length is known
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "audio capture" };
        _writer.Start();
    }

    /// <summary>Opens the file for writing, or logs why it cannot and returns null.</summary>
    public static AudioCapture? Open(string path, ILog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            log.Info($"audio capture: writing what the game plays to {path}");
            return new AudioCapture(path, file, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"audio capture: {path} cannot be written ({e.Message}); the game runs without it");
            return null;
        }
    }

    /// <summary>Loudest sample written so far, 0..1 (1 means it clipped).</summary>
    public float Peak => _peak;

    /// <summary>Samples that had to be cut at full scale.</summary>
    public long ClippedSamples => _clipped;

    /// <summary>Seconds of sound mixed so far.</summary>
    public double Seconds => _framesWritten / (double)SampleRate;

    /// <summary>
    /// A voice of a source: a loop, or a clip that plays once. <paramref name="restart"/> starts it from the top.
    /// Gain 0..1, pan -1 (left) to 1 (right), pitch as a speed factor.
    /// </summary>
    public void SetVoice(object key, AudioClip clip, bool loop, bool restart, float gain, float pan, float pitch)
    {
        if (_disposed) return;
        if (!_voices.TryGetValue(key, out var v))
        {
            v = new MixVoice();
            _voices[key] = v;
            restart = true;
        }
        if (restart || !ReferenceEquals(v.Clip, clip))
        {
            v.Clip = clip;
            v.Position = 0;
            v.Done = false;
            v.Fresh = true;
        }
        v.Loop = loop;
        v.Set(gain, pan, pitch);
    }

    /// <summary>The source stopped (or went away): its voice falls silent.</summary>
    public void StopVoice(object key) => _voices.Remove(key);

    /// <summary>A clip played once on top of everything (one-shots, UI sounds).</summary>
    public void OneShot(AudioClip clip, float gain, float pan, float pitch)
    {
        if (_disposed || clip.Samples.Length == 0 || gain <= 0.0005f) return;
        var v = new MixVoice { Clip = clip, Fresh = true };
        v.Set(gain, pan, pitch);
        _shots.Add(v);
    }

    /// <summary>Mixes everything that plays up to the clock time <paramref name="now"/> (seconds).</summary>
    public void Render(double now)
    {
        if (_disposed) return;
        long target = (long)Math.Round(now * SampleRate);
        long frames = target - _framesWritten;
        if (frames <= 0) return;
        // A stall longer than the longest frame the game simulates is silence, not a flood of samples.
        if (frames > SampleRate) { WriteSilence(frames - SampleRate); frames = SampleRate; }
        int n = (int)frames;
        if (_mix.Length < n * 2) _mix = new float[n * 2];
        Array.Clear(_mix, 0, n * 2);

        foreach (var kv in _voices)
        {
            kv.Value.MixInto(_mix, n);
            if (kv.Value.Done) _gone.Add(kv.Key);
        }
        foreach (var k in _gone) _voices.Remove(k);
        _gone.Clear();
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            _shots[i].MixInto(_mix, n);
            if (_shots[i].Done) _shots.RemoveAt(i);
        }
        Write(_mix, n);
    }

    private void WriteSilence(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, 2048);
            if (_mix.Length < n * 2) _mix = new float[n * 2];
            Array.Clear(_mix, 0, n * 2);
            Write(_mix, n);
            frames -= n;
        }
    }

    private void Write(float[] mix, int frames)
    {
        for (int i = 0; i < frames * 2; i++)
        {
            float s = mix[i];
            float a = MathF.Abs(s);
            if (a > _peak) _peak = MathF.Min(1f, a);
            if (a > 1f)
            {
                _clipped++;
                s = MathF.Sign(s);
            }
            short pcm = (short)MathF.Round(s * 32767f);
            _block[_blockUsed++] = (byte)pcm;
            _block[_blockUsed++] = (byte)(pcm >> 8);
            if (_blockUsed >= BlockFrames * 4) Flush();
        }
        _framesWritten += frames;
    }

    private void Flush()
    {
        if (_blockUsed == 0) return;
        _queue.Add((_block, _blockUsed));
        _dataBytes += _blockUsed;
        _block = ArrayPool<byte>.Shared.Rent(BlockFrames * 4);
        _blockUsed = 0;
    }

    private void WriteLoop()
    {
        foreach (var (data, length) in _queue.GetConsumingEnumerable())
        {
            try
            {
                if (_writeError is null) _file.Write(data, 0, length);
            }
            catch (IOException e)
            {
                _writeError = e.Message;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(data);
            }
        }
    }

    /// <summary>Writes what is left, then the header; logs the length and the peak level.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        _queue.CompleteAdding();
        _writer.Join();
        ArrayPool<byte>.Shared.Return(_block);
        try
        {
            if (_writeError is not null) throw new IOException(_writeError);
            _file.Position = 0;
            _file.Write(WavHeader(_dataBytes));
            _file.Flush();
            double db = _peak > 0f ? 20 * Math.Log10(_peak) : double.NegativeInfinity;
            _log.Info($"audio capture: {Seconds:0.0} s written to {_path}, peak {db:0.0} dBFS, {_clipped} samples clipped");
        }
        catch (IOException e)
        {
            _log.Error($"audio capture: {_path} could not be finished ({e.Message})");
        }
        finally
        {
            _file.Dispose();
            _queue.Dispose();
        }
    }

    /// <summary>The 44-byte header of a stereo 16-bit PCM WAV file with this many bytes of samples.</summary>
    public static byte[] WavHeader(long dataBytes)
    {
        var h = new byte[44];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) h[at + i] = (byte)s[i]; }
        void U32(int at, uint v) { h[at] = (byte)v; h[at + 1] = (byte)(v >> 8); h[at + 2] = (byte)(v >> 16); h[at + 3] = (byte)(v >> 24); }
        void U16(int at, ushort v) { h[at] = (byte)v; h[at + 1] = (byte)(v >> 8); }
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        Text(0, "RIFF");
        U32(4, 36 + data);
        Text(8, "WAVE");
        Text(12, "fmt ");
        U32(16, 16);
        U16(20, 1);
        U16(22, 2);
        U32(24, SampleRate);
        U32(28, SampleRate * 4);
        U16(32, 4);
        U16(34, 16);
        Text(36, "data");
        U32(40, data);
        return h;
    }

    /// <summary>Left and right gains of a pan, -1 (left) to 1 (right): equal power, about -3 dB each at the centre.</summary>
    public static (float left, float right) PanGains(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    private sealed class MixVoice
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool Done;
        public bool Fresh;
        public double Position;
        private float _gain, _pan, _pitch = 1f;
        private float _fromGain, _fromPan;

        public void Set(float gain, float pan, float pitch)
        {
            if (Fresh)
            {
                _fromGain = gain;
                _fromPan = pan;
            }
            _gain = gain;
            _pan = pan;
            _pitch = pitch;
        }

        public void MixInto(float[] mix, int frames)
        {
            var clip = Clip;
            if (clip is null || Done) { Done = true; return; }
            var s = clip.Samples;
            int len = s.Length;
            if (len == 0) { Done = true; return; }
            double step = Math.Clamp(_pitch, 0.05f, 4f) * clip.SampleRate / (double)SampleRate;
            var (l0, r0) = PanGains(_fromPan);
            var (l1, r1) = PanGains(_pan);
            float g0 = _fromGain, g1 = _gain;
            double pos = Position;
            for (int i = 0; i < frames; i++)
            {
                if (pos >= len)
                {
                    if (!Loop) { Done = true; break; }
                    pos -= len * Math.Floor(pos / len);
                }
                int i0 = (int)pos;
                int i1 = i0 + 1;
                if (i1 >= len) i1 = Loop ? 0 : i0;
                float frac = (float)(pos - i0);
                float v = s[i0] + (s[i1] - s[i0]) * frac;
                float k = (i + 1f) / frames;
                float g = g0 + (g1 - g0) * k;
                mix[2 * i] += v * g * (l0 + (l1 - l0) * k);
                mix[2 * i + 1] += v * g * (r0 + (r1 - r0) * k);
                pos += step;
            }
            Position = pos;
            _fromGain = g1;
            _fromPan = _pan;
            Fresh = false;
        }
    }
}
