using System.Diagnostics;

namespace Ramparts.Bench;

/// <summary>What calls of an operation cost the calling thread: time in all and at worst, and bytes allocated.</summary>
public readonly record struct MainThreadCost(int Calls, long Ticks, long WorstTicks, long Bytes)
{
    public double MicrosPerCall => Ticks * 1e6 / Stopwatch.Frequency / Calls;
    public double WorstMicros => WorstTicks * 1e6 / Stopwatch.Frequency;
    public long BytesPerCall => Bytes / Calls;

    /// <summary>
    /// Runs <paramref name="call"/> for 0 to <paramref name="calls"/> − 1, <paramref name="gapMicros"/>
    /// apart, as a game's frames space them: the gap is spun, since sleeping would hand the core
    /// away for far longer. Only the calls themselves are timed.
    /// </summary>
    public static MainThreadCost Measure(int calls, int gapMicros, Action<int> call)
    {
        long ticks = 0, worst = 0, bytes = 0;
        var gap = Stopwatch.Frequency * gapMicros / 1_000_000;
        for (int i = 0; i < calls; i++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            call(i);
            long took = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            ticks += took;
            worst = Math.Max(worst, took);
            for (long until = Stopwatch.GetTimestamp() + gap; Stopwatch.GetTimestamp() < until;) Thread.SpinWait(20);
        }
        return new MainThreadCost(calls, ticks, worst, bytes);
    }
}
