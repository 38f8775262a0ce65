using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Ramparts.Engine;

/// <summary>
/// Where a frame's time and the main thread's bytes go, step by step, and which component classes take
/// the per-frame hooks' share: for benchmarks. Off, each mark is one test of a static flag.
/// </summary>
internal static class FrameSteps
{
    /// <summary>While true, steps and hooks are measured (main thread only).</summary>
    internal static bool Enabled;

    internal static readonly Dictionary<string, Entry> Steps = new();
    internal static readonly Dictionary<(Type Type, string Hook), Entry> Hooks = new();

    internal sealed class Entry
    {
        public long Ticks, Bytes, Calls;
    }

    internal readonly struct Mark
    {
        public readonly long Ticks, Bytes;
        public Mark(long ticks, long bytes) { Ticks = ticks; Bytes = bytes; }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Mark Begin() => Enabled ? new Mark(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread()) : default;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void End(string step, Mark start)
    {
        if (Enabled) Add(Steps, step, start);
    }

    internal static void EndHook(Type type, string hook, Mark start) => Add(Hooks, (type, hook), start);

    static void Add<TKey>(Dictionary<TKey, Entry> table, TKey key, Mark start) where TKey : notnull
    {
        long ticks = Stopwatch.GetTimestamp() - start.Ticks, bytes = GC.GetAllocatedBytesForCurrentThread() - start.Bytes;
        if (!table.TryGetValue(key, out Entry? e)) table[key] = e = new Entry();
        e.Ticks += ticks;
        e.Bytes += bytes;
        e.Calls++;
    }

    internal static void Clear()
    {
        Steps.Clear();
        Hooks.Clear();
    }
}
