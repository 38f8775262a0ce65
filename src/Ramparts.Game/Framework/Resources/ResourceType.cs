namespace Ramparts.Game.Framework.Resources;

/// <summary>The game's currencies. The value's name is its counter's save key; on screen <see cref="Diamond"/> is a gem.</summary>
public enum ResourceType
{
    Gold = 0,
    Diamond = 1,
}
