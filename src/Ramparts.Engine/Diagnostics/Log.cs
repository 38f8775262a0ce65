using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ramparts.Engine;

/// <summary>Kinds of log line, in the engine's fixed order.</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>
/// The engine's log stream. Lines go to the console sink and to subscribers of
/// <see cref="MessageReceived"/>, which are called on the main thread only: lines written on
/// other threads wait until the start of the next frame. <see cref="MessageReceivedThreaded"/>
/// is called at once on whatever thread wrote the line.
/// </summary>
public sealed class Log
{
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    readonly ConcurrentQueue<(string text, string stack, LogType type)> _fromWorkers = new();
    readonly ConcurrentQueue<(string text, LogType type)> _posted = new();

    // A job worker has no engine of its own: while it runs a job, it writes to the log of the
    // engine whose thread scheduled the job.
    [ThreadStatic] static Log? _jobLog;

    /// <summary>
    /// The log the static fronts write to on the calling thread: while a job runs, the log of the
    /// engine that scheduled it; otherwise the log of the thread's engine; null when there is neither.
    /// </summary>
    public static Log? OfThread => _jobLog ?? GameEngine.CurrentOrNull?.Log;

    /// <summary>Makes <paramref name="log"/> the calling thread's job log; returns the one to restore afterwards.</summary>
    internal static Log? EnterJob(Log? log)
    {
        var outer = _jobLog;
        _jobLog = log;
        return outer;
    }

    internal static void LeaveJob(Log? outer) => _jobLog = outer;

    /// <summary>Where lines are printed; the desktop prints to the console, tests may collect them.</summary>
    public Action<string, LogType>? Sink { get; set; } = DefaultSink;

    /// <summary>(text, stack trace, type) on the main thread.</summary>
    public event Action<string, string, LogType>? MessageReceived;
    /// <summary>(text, stack trace, type) on the writing thread.</summary>
    public event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Attach stack traces to lines (warnings and errors always; information lines only when set).</summary>
    public bool StackTraceForInfo { get; set; }

    public void Info(string message) => Write(message, LogType.Log);
    public void Warning(string message) => Write(message, LogType.Warning);
    public void Error(string message) => Write(message, LogType.Error);

    public void Exception(Exception e, EngineObject? context)
    {
        var where = context != null ? $" (on {context.Name})" : "";
        Write($"{e.GetType().Name}: {e.Message}{where}", LogType.Exception, e.StackTrace ?? "");
    }

    public void Write(string message, LogType type, string? stackTrace = null)
    {
        stackTrace ??= type == LogType.Log && !StackTraceForInfo ? "" : new StackTrace(2, false).ToString();
        try { Sink?.Invoke(message, type); }
        catch { /* a broken sink must not take the game down */ }
        MessageReceivedThreaded?.Invoke(message, stackTrace, type);
        if (Environment.CurrentManagedThreadId == _mainThread) MessageReceived?.Invoke(message, stackTrace, type);
        else _fromWorkers.Enqueue((message, stackTrace, type));
    }

    /// <summary>
    /// Writes a line that only the main thread prints: at once when called there; from another
    /// thread the whole line, sink included, waits for the start of the next frame. For threads
    /// whose lines may come at any moment, so that sinks never hear two threads at once.
    /// </summary>
    public void Post(string message, LogType type)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) Write(message, type);
        else _posted.Enqueue((message, type));
    }

    /// <summary>Hands lines written by worker threads to the main-thread subscribers, and prints the posted ones.</summary>
    internal void DeliverWorkerLines()
    {
        while (_fromWorkers.TryDequeue(out var line)) MessageReceived?.Invoke(line.text, line.stack, line.type);
        while (_posted.TryDequeue(out var posted)) Write(posted.text, posted.type);
    }

    /// <summary>Prints a line on the console: what a thread with no log of its own can still do.</summary>
    internal static void WriteDetached(string message, LogType type) => DefaultSink(message, type);

    static void DefaultSink(string message, LogType type)
    {
        var writer = type is LogType.Log ? Console.Out : Console.Error;
        writer.WriteLine(type switch
        {
            LogType.Log => message,
            LogType.Warning => "warning: " + message,
            _ => "error: " + message,
        });
    }
}

/// <summary>
/// Static front of the calling thread's log (<see cref="Log.OfThread"/>): the engine's own, or in a
/// job the log of the engine that scheduled it. A thread with neither prints to the console; writing
/// a line never throws for want of an engine.
/// </summary>
public static class Debug
{
    // "Log" alone names the method below here.
    static Log? Target => Ramparts.Engine.Log.OfThread;
    static void Detached(string message, LogType type) => Ramparts.Engine.Log.WriteDetached(message, type);

    public static void Log(string message)
    {
        if (Target is { } log) log.Info(message);
        else Detached(message, LogType.Log);
    }

    public static void LogWarning(string message)
    {
        if (Target is { } log) log.Warning(message);
        else Detached(message, LogType.Warning);
    }

    public static void LogError(string message)
    {
        if (Target is { } log) log.Error(message);
        else Detached(message, LogType.Error);
    }

    public static void LogException(Exception e, EngineObject? context = null)
    {
        if (Target is { } log) log.Exception(e, context);
        else Detached($"{e.GetType().Name}: {e.Message}", LogType.Exception);
    }
}
