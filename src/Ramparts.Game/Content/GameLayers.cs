using Ramparts.Engine;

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

    /// <summary>Names the game's layers in the engine's physics world.</summary>
    public static void RegisterNames(GameEngine engine)
    {
        var layers = engine.Physics.Layers;
        layers.SetLayerName(Building, "Building");
        layers.SetLayerName(Grid, "Grid");
    }
}
