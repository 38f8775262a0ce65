
namespace Ramparts.Game.Battle.Managers;

/// <summary>The side a target fights on.</summary>
public enum TargetTag
{
    /// <summary>The castle, the buildings and the troops.</summary>
    Player = 0,
    /// <summary>Spawned enemies.</summary>
    Enemy = 1,
}
