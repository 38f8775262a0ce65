using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>A named channel into the engine log: every line reads "name | message".</summary>
public sealed class NamedLogger
{
    readonly string name;

    public NamedLogger(string name) => this.name = name ?? "";

    public void Log(string msg) => Debug.Log(name + " | " + msg);
    public void LogWarning(string msg) => Debug.LogWarning(name + " | " + msg);
    public void LogError(string msg) => Debug.LogError(name + " | " + msg);
}

/// <summary>The silent log: framework notices that players and developers never need go here and are dropped.</summary>
public static class Logger
{
    public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

    public static void Log(object msg) { }
    public static void Log(object msg, LogLevel level) { }
    public static void Log(object msg, LogLevel level, object context) { }
}
