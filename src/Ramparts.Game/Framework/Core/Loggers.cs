using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>A named channel into the engine log: every line reads "name | message".</summary>
public sealed class NamedLogger
{
    readonly string _name;

    public NamedLogger(string name) => this._name = name ?? "";

    public void Log(string msg) => Debug.Log(_name + " | " + msg);
    public void LogWarning(string msg) => Debug.LogWarning(_name + " | " + msg);
    public void LogError(string msg) => Debug.LogError(_name + " | " + msg);
}
