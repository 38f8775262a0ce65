using Ramparts.Engine;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// A stable identifier for a scene object, set when the scene is authored. There is no editor
/// here, so the identifier is never generated at run time; the content gives it.
/// </summary>
public sealed class PersistentIdentifier : Component
{
    public enum PrependType { None = 0, SceneName = 1, Custom = 2 }

    public static readonly int IdLength = 10;
    public static readonly string ValidIdentifierChars = "abcdefghijklmnopqrstuvwxyz";

    public bool LockIdentifier;
    public PrependType Prepend;
    /// <summary>The random part, as authored.</summary>
    public string Identifier = "";
    public string CustomPrefix = "";

    public string GetIdentifier() => Prepend switch
    {
        PrependType.SceneName => GameEngine.Current.Scenes.ActiveScene.Name + "_" + Identifier,
        PrependType.Custom => CustomPrefix + "_" + Identifier,
        _ => Identifier,
    };

    public bool IsIdentifierLocked() => LockIdentifier;
}
