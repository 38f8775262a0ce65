using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>The game's physics layers and the masks its casts use.</summary>
public static class GameLayers
{
    /// <summary>Colliders of the player's buildings: what a press picks up.</summary>
    public const int Building = 8;
    /// <summary>The ground collider over the building grid: where a drop can land.</summary>
    public const int Grid = 9;
    /// <summary>The bodies of enemies and troops: they push each other and are held by buildings and scenery.</summary>
    public const int Character = 10;
    /// <summary>Rocks and other fixed obstacles of the battlefield.</summary>
    public const int Scenery = 11;

    public const int BuildingMask = 1 << Building;
    public const int GridMask = 1 << Grid;
    /// <summary>What characters steer around: the buildings and the scenery (other characters are pushed aside, not avoided).</summary>
    public const int ObstacleMask = BuildingMask | 1 << Scenery;

    /// <summary>Names the game's layers in the engine's physics world.</summary>
    public static void RegisterNames(GameEngine engine)
    {
        var layers = engine.Physics.Layers;
        layers.SetLayerName(Building, "Building");
        layers.SetLayerName(Grid, "Grid");
        layers.SetLayerName(Character, "Character");
        layers.SetLayerName(Scenery, "Scenery");
    }
}
