using Ramparts.Engine;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// A stable identifier for a scene object, set when the scene is authored. There is no editor
/// here, so the identifier is never generated at run time; the content gives it.
/// </summary>
public sealed class PersistentIdentifier : Component
{
    public enum PrependType { None = 0, SceneName = 1, Custom = 2 }

    public static readonly int idLength = 10;
    public static readonly string validIdentifierChars = "abcdefghijklmnopqrstuvwxyz";

    public bool lockIdentifier;
    public PrependType prependType;
    /// <summary>The random part, as authored.</summary>
    public string identifier = "";
    public string customPrefix = "";

    public string GetIdentifier() => prependType switch
    {
        PrependType.SceneName => GameEngine.Current.Scenes.ActiveScene.Name + "_" + identifier,
        PrependType.Custom => customPrefix + "_" + identifier,
        _ => identifier,
    };

    public bool IsIdentifierLocked() => lockIdentifier;
}
