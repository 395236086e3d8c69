using System.Diagnostics;

namespace CamberCity.Desktop.Rendering;

/// <summary>The parts of a drawn frame, in the order they are drawn.</summary>
internal enum FramePass { Game, Shadow, Opaque, Sky, Transparent, Ui, Present, Count }

/// <summary>
/// Time per pass of the drawn frame, for the frame benchmark's <c>--passes</c>: a GL finish closes each pass so
/// the software rasteriser's deferred work lands in the pass that queued it. The finishes cost a little, so read
/// the shares, not the sum. Off, it costs one test per mark.
/// </summary>
internal static class PassTimer
{
    private static readonly double[] Sums = new double[(int)FramePass.Count];
    private static long _last;
    private static bool _inFrame;

    public static bool Enabled { get; set; }

    public static int Frames { get; private set; }

    /// <summary>Starts a frame's first pass.</summary>
    public static void BeginFrame()
    {
        if (!Enabled) return;
        GlNative.Finish();
        _last = Stopwatch.GetTimestamp();
        _inFrame = true;
        Frames++;
    }

    /// <summary>Ends the pass that has been running since the last mark; <see cref="FramePass.Present"/> ends the frame.</summary>
    public static void Mark(FramePass pass)
    {
        if (!_inFrame) return;
        if (pass == FramePass.Present) _inFrame = false;
        GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        Sums[(int)pass] += Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
    }

    /// <summary>Milliseconds per frame of one pass since the last reset.</summary>
    public static double Milliseconds(FramePass pass) => Frames == 0 ? 0 : Sums[(int)pass] * 1000 / Frames;

    public static void Reset()
    {
        Array.Clear(Sums);
        Frames = 0;
    }
}
