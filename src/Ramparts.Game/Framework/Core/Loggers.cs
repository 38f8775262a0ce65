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
