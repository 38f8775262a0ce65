using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The land: the grass slab scenes stand on, the building grid's tiles and the squares that light
/// up on a cell while a building is dragged. Each dresses an object the scene builder made.
/// </summary>
public static class GroundLooks
{
    /// <summary>A sprite lying on the ground: the sprite's plane turned to face up.</summary>
    public static readonly Quaternion FlatOnGround = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Part of a cell the tile and its indicators cover; the rest shows the grass between tiles.</summary>
    const float CellCover = 0.94f;

    /// <summary>A grass slab <paramref name="size"/> wide whose top is the ground (y 0), in <paramref name="grass"/> (the game's grass by default).</summary>
    public static void Ground(GameObject go, float size, Color? grass = null)
    {
        go.Transform.Position = new Vector3(0f, -0.1f, 0f);
        go.Transform.LocalScale = new Vector3(size, 0.2f, size);
        AddMesh(go, Meshes.Cube, new Material(color: grass ?? Palette.Grass) { Name = "Grass" });
    }

    /// <summary>The material the tiles of one grid share, in <paramref name="tiles"/> (the dark grass by default).</summary>
    public static Material TileMaterial(Color? tiles = null) => new(color: tiles ?? Palette.DarkGrass) { Name = "Grid Tile" };

    /// <summary>A thin dark slab on the cell, with grass showing around it.</summary>
    public static void Tile(GameObject tile, Material material)
    {
        tile.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        tile.Transform.LocalScale = new Vector3(CellCover, 0.04f, CellCover);
        AddMesh(tile, Meshes.Cube, material);
    }

    /// <summary>The filled square over a tile, tinted free or taken while a building is dragged.</summary>
    public static SpriteRenderer CellFill(GameObject go) => CellSprite(go, ContentSprites.Square, 0.045f);

    /// <summary>The outline over a tile, just above the fill.</summary>
    public static SpriteRenderer CellOutline(GameObject go) => CellSprite(go, ContentSprites.Outline, 0.05f);

    static SpriteRenderer CellSprite(GameObject go, Sprite sprite, float height)
    {
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        go.Transform.LocalRotation = FlatOnGround;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Width = renderer.Height = CellCover;
        return renderer;
    }

    static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
