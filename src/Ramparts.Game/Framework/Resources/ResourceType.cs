namespace Ramparts.Game.Framework.Resources;

/// <summary>The game's currencies; the name of a value is its counter's save key.</summary>
public enum ResourceType
{
    Gold = 0,
    /// <summary>Shown as a gem.</summary>
    Diamond = 1,
}
