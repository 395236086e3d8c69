using System.Buffers.Binary;
using System.Numerics;

namespace CamberCity.Game.Missions;

/// <summary>
/// A recorded drive: the car's pose every <see cref="SampleInterval"/> seconds from the start of the run.
/// Played back with a smooth curve through the samples, so the replay stays within a few centimetres of the
/// drive it was recorded from. Buffers are made once at their full length; adding and sampling allocate nothing.
/// </summary>
public sealed class GhostRun
{
    public const float SampleInterval = 0.1f;
    /// <summary>Ten minutes of driving; a longer run keeps its first ten minutes.</summary>
    public const int MaxSamples = 6000;

    // Text form: "G1:" then base64 of the sample count and each sample as three floats and a packed rotation.
    private const string Header = "G1:";
    private const int SampleBytes = 3 * 4 + 4 * 2;

    private readonly Vector3[] _positions = new Vector3[MaxSamples];
    private readonly Quaternion[] _rotations = new Quaternion[MaxSamples];

    public int Count { get; private set; }

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => Count > 1 ? (Count - 1) * SampleInterval : 0f;

    public bool IsFull => Count >= MaxSamples;

    public void Clear() => Count = 0;

    /// <summary>Adds the pose at the next sample time; false once the run is full.</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (Count >= MaxSamples) return false;
        _positions[Count] = position;
        _rotations[Count] = Quaternion.Normalize(rotation);
        Count++;
        return true;
    }

    public Vector3 PositionAt(int i) => _positions[i];

    /// <summary>The pose <paramref name="seconds"/> into the run (held at the ends).</summary>
    public void Sample(float seconds, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        float f = Math.Clamp(seconds / SampleInterval, 0f, Count - 1);
        int i = Math.Min((int)f, Count - 1);
        if (i >= Count - 1)
        {
            position = _positions[Count - 1];
            rotation = _rotations[Count - 1];
            return;
        }
        float t = f - i;
        var p1 = _positions[i];
        var p2 = _positions[i + 1];
        // Past either end the run goes on straight, so the first and last pieces keep their speed.
        var p0 = i > 0 ? _positions[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < Count ? _positions[i + 2] : 2f * p2 - p1;
        // Catmull-Rom: through every sample, following the curve of a bend rather than cutting across it.
        float t2 = t * t, t3 = t2 * t;
        position = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
        rotation = Quaternion.Slerp(_rotations[i], _rotations[i + 1], t);
    }

    public void CopyFrom(GhostRun other)
    {
        Array.Copy(other._positions, _positions, other.Count);
        Array.Copy(other._rotations, _rotations, other.Count);
        Count = other.Count;
    }

    /// <summary>The run as text for the save.</summary>
    public string Encode()
    {
        var bytes = new byte[4 + Count * SampleBytes];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, Count);
        int o = 4;
        for (int i = 0; i < Count; i++)
        {
            var p = _positions[i];
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(o), p.X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(o + 4), p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(o + 8), p.Z);
            var q = _rotations[i];
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 12), Pack(q.X));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 14), Pack(q.Y));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 16), Pack(q.Z));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 18), Pack(q.W));
            o += SampleBytes;
        }
        return Header + Convert.ToBase64String(bytes);
    }

    /// <summary>Reads a run written by <see cref="Encode"/>; anything damaged leaves the run empty and returns false.</summary>
    public bool TryDecode(string text)
    {
        Count = 0;
        if (string.IsNullOrEmpty(text) || !text.StartsWith(Header, StringComparison.Ordinal)) return false;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text[Header.Length..]);
        }
        catch (FormatException)
        {
            return false;
        }
        if (bytes.Length < 4) return false;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (count < 0 || count > MaxSamples || bytes.Length != 4 + count * SampleBytes) return false;
        int o = 4;
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(o)),
                BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(o + 4)),
                BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(o + 8)));
            var q = new Quaternion(
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(o + 12))),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(o + 14))),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(o + 16))),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(o + 18))));
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || q.LengthSquared() < 0.5f)
            {
                Count = 0;
                return false;
            }
            _positions[i] = p;
            _rotations[i] = Quaternion.Normalize(q);
            o += SampleBytes;
        }
        Count = count;
        return true;
    }

    private static short Pack(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
    private static float Unpack(short v) => v / 32767f;
}
