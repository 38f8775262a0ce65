using System.Diagnostics;
using System.Runtime;

namespace Ramparts.Desktop;

/// <summary>
/// With RAMPARTS_TRACE_START=1 in the environment, the launch says on the error stream when each of
/// its steps ended: milliseconds since the process started and since the step before, the methods
/// the JIT has compiled so far with the time it took (in all, and on the launching thread), and the
/// collections so far with their pauses. Without it, a mark costs one flag test.
/// </summary>
internal static class LaunchTrace
{
    public const string Variable = "RAMPARTS_TRACE_START";

    static readonly bool _on = Environment.GetEnvironmentVariable(Variable) == "1";
    static Stopwatch? _clock;
    static double _startOffset, _last;

    public static void Mark(string step)
    {
        if (!_on) return;
        if (_clock == null)
        {
            _clock = Stopwatch.StartNew();
            // The one look at the calendar clock: how long the runtime took before the program's first line.
#pragma warning disable RS0030
            _startOffset = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        }
        double now = _startOffset + _clock.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine(
            $"launch: {step,-14} {now,7:0.0} ms  +{now - _last,6:0.0} ms" +
            $"  jit {JitInfo.GetCompiledMethodCount(),5} methods {JitInfo.GetCompilationTime().TotalMilliseconds,6:0.0} ms," +
            $" on this thread {JitInfo.GetCompiledMethodCount(currentThread: true),5} methods {JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,6:0.0} ms;" +
            $" gc {GC.CollectionCount(0)} {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms");
        _last = now;
    }
}
