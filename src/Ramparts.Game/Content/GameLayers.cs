using Ramparts.Engine.Physics;

namespace Ramparts.Game.Content;

/// <summary>The game's physics layers and the masks its casts use.</summary>
public static class GameLayers
{
    /// <summary>Colliders of the player's buildings: what a press picks up.</summary>
    public const int Building = 8;
    /// <summary>The ground collider over the building grid: where a drop can land.</summary>
    public const int Grid = 9;

    public const int BuildingMask = 1 << Building;
    public const int GridMask = 1 << Grid;

    public static void RegisterNames()
    {
        PhysicsLayers.SetLayerName(Building, "Building");
        PhysicsLayers.SetLayerName(Grid, "Grid");
    }
}
