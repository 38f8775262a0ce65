using Ramparts.Engine;

namespace Ramparts.Game.Content.Templates;

/// <summary>The game's physics layers and the masks its casts use; every scene, the demos too, takes its layers from here.</summary>
public static class GameLayers
{
    /// <summary>Colliders of the player's buildings: what a press picks up.</summary>
    public const int Building = 8;
    /// <summary>The ground collider over the building grid: where a drop can land.</summary>
    public const int Grid = 9;
    /// <summary>Bodies of the characters that walk the field.</summary>
    public const int Character = 10;
    /// <summary>What characters steer around that is no building: the steering demo's boxes and beacons.</summary>
    public const int Obstacle = 11;

    public const int BuildingMask = 1 << Building;
    public const int GridMask = 1 << Grid;
    public const int CharacterMask = 1 << Character;
    public const int ObstacleMask = 1 << Obstacle;
    /// <summary>What the battle's characters steer around: buildings and other obstacles (characters are pushed aside, not avoided).</summary>
    public const int SteeringMask = BuildingMask | ObstacleMask;

    /// <summary>Names the game's layers in the engine's physics world.</summary>
    public static void RegisterNames(GameEngine engine)
    {
        var layers = engine.Physics.Layers;
        layers.SetLayerName(Building, "Building");
        layers.SetLayerName(Grid, "Grid");
        layers.SetLayerName(Character, "Character");
        layers.SetLayerName(Obstacle, "Obstacle");
    }
}
