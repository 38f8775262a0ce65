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

    // A job worker has no engine of its own: while it runs a job, its lines belong to the engine
    // whose thread scheduled the job.
    [ThreadStatic] static Log? _jobLog;

    /// <summary>The log whose engine the calling thread works for: that of the job it runs, else of its own engine; null for neither.</summary>
    internal static Log? OfThread => _jobLog ?? GameEngine.CurrentOrNull?.Log;

    /// <summary>
    /// Where the static fronts write: a line written in a job is posted to the log of the engine that
    /// scheduled it (printed on that engine's thread at the start of its next frame, or at once when the
    /// job runs there); any other line goes to the thread's engine; with neither, to the console.
    /// </summary>
    internal static void WriteForThread(string message, LogType type)
    {
        if (_jobLog is { } job) job.Post(message, type);
        else if (GameEngine.CurrentOrNull is { } engine) engine.Log.Write(message, type);
        else DefaultSink(message, type);
    }

    internal static void ExceptionForThread(Exception e, EngineObject? context)
    {
        if (_jobLog is { } job) job.Post(Describe(e, context), LogType.Exception);
        else if (GameEngine.CurrentOrNull is { } engine) engine.Log.Exception(e, context);
        else DefaultSink(Describe(e, context), LogType.Exception);
    }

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
    /// <summary>A warning about <paramref name="context"/>: the line keeps its text, the object is named with its stack trace.</summary>
    public void Warning(string message, EngineObject? context) =>
        Write(message, LogType.Warning, context != null ? $"on {context.Name}\n{new StackTrace(1, false)}" : null);
    public void Error(string message) => Write(message, LogType.Error);

    public void Exception(Exception e, EngineObject? context) => Write(Describe(e, context), LogType.Exception, e.StackTrace ?? "");

    static string Describe(Exception e, EngineObject? context) =>
        $"{e.GetType().Name}: {e.Message}" + (context != null ? $" (on {context.Name})" : "");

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
/// Static front of the calling thread's log: its engine's, or in a job that of the engine that
/// scheduled the job (see <see cref="Log.WriteForThread"/>). A thread with neither prints to the
/// console; writing a line never throws for want of an engine.
/// </summary>
public static class Debug
{
    // Qualified: inside this class "Log" names the method.
    public static void Log(string message) => Ramparts.Engine.Log.WriteForThread(message, LogType.Log);
    public static void LogWarning(string message) => Ramparts.Engine.Log.WriteForThread(message, LogType.Warning);
    public static void LogError(string message) => Ramparts.Engine.Log.WriteForThread(message, LogType.Error);
    public static void LogException(Exception e, EngineObject? context = null) => Ramparts.Engine.Log.ExceptionForThread(e, context);

    /// <summary>A line shown over the scene for this frame, in development builds only (see <see cref="Gizmos"/>).</summary>
    public static void DrawLine(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color)
    {
        if (!Gizmos.Enabled) return;
        var before = Gizmos.Color;
        Gizmos.Color = color;
        Gizmos.DrawLine(from, to);
        Gizmos.Color = before;
    }

    public static void DrawRay(System.Numerics.Vector3 from, System.Numerics.Vector3 direction, Color color) => DrawLine(from, from + direction, color);
}
