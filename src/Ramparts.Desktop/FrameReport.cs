using System.Diagnostics;
using System.Globalization;

namespace Ramparts.Desktop;

/// <summary>
/// Times the frames of a run of known length and sums them up in one line:
/// <c>frames n=… fps=… frame_ms_p50=… frame_ms_p95=…</c>. A frame lasts from the end of the one
/// before to its own end, so waiting for the frame limit counts. The first frames compile shaders,
/// upload meshes and warm the JIT: the first <see cref="WarmUpFrames"/> (half a run shorter than
/// twice that) are left out.
/// </summary>
public sealed class FrameReport
{
    public const int WarmUpFrames = 10;

    readonly double[] _milliseconds;
    readonly Stopwatch _clock = new();
    long _last;
    int _count;

    public FrameReport(int frames) => _milliseconds = new double[Math.Max(0, frames)];

    /// <summary>Frames left out at the start of a run of <paramref name="frames"/>.</summary>
    public static int WarmUpFor(int frames) => Math.Min(WarmUpFrames, frames / 2);

    /// <summary>Starts the first frame's time.</summary>
    public void Start()
    {
        _clock.Restart();
        _last = 0;
        _count = 0;
    }

    /// <summary>Marks the end of a frame; frames beyond the planned number are not kept.</summary>
    public void FrameEnded()
    {
        long now = _clock.ElapsedTicks;
        if (_count < _milliseconds.Length) _milliseconds[_count++] = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
    }

    public int FramesTimed => _count;

    /// <summary>The summary over the frames after the warm-up; null when none were timed.</summary>
    public string? Line() => Summarise(_milliseconds.AsSpan(0, _count));

    /// <summary>The summary of these frame times (milliseconds, in order), the warm-up left out.</summary>
    public static string? Summarise(ReadOnlySpan<double> frameMilliseconds) =>
        Measure(frameMilliseconds) is { } m
            ? string.Create(CultureInfo.InvariantCulture, $"frames n={m.Frames} fps={m.Fps:0.0} frame_ms_p50={m.P50:0.00} frame_ms_p95={m.P95:0.00}")
            : null;

    /// <summary>The frames kept, frames a second over them, and their median and 95th percentile times; null when none were timed.</summary>
    public (int Frames, double Fps, double P50, double P95)? Measure() => Measure(_milliseconds.AsSpan(0, _count));

    static (int Frames, double Fps, double P50, double P95)? Measure(ReadOnlySpan<double> frameMilliseconds)
    {
        var kept = frameMilliseconds[WarmUpFor(frameMilliseconds.Length)..];
        if (kept.IsEmpty) return null;
        var sorted = kept.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var ms in sorted) total += ms;
        double fps = total > 0 ? sorted.Length * 1000.0 / total : 0;
        return (sorted.Length, fps, Percentile(sorted, 0.50), Percentile(sorted, 0.95));
    }

    /// <summary>Nearest rank: the smallest time that at least this share of the frames do not exceed.</summary>
    static double Percentile(double[] sorted, double share)
    {
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
