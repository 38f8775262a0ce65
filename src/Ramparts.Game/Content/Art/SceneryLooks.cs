/*
 * Builds level scenery from a few primitive meshes in flat palette colours. Build picks one
 * private method by kind; that method makes its materials, hangs its shapes under the given piece
 * through BuildingLooks.Shape and hands a height back through Build. Offsets, scales and heights
 * are all multiplied by size, so a piece keeps its proportions at any size. No state is kept
 * between calls, and each call makes new materials, shared only by the shapes of that one piece.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The scenery the levels stand among: rocks, round trees, pines, dead trees and shrubs, low-poly in flat colours.</summary>
public enum SceneryKind { Rock, RoundTree, Pine, DeadTree, Shrub }

/// <summary>
/// The looks of the scenery pieces, each built under an object the scene builder made, standing on
/// the ground at the object's place and sized by <c>size</c> (about 1: a piece a cell across).
/// Every look returns the height it reaches, for the piece's collider.
/// </summary>
public static class SceneryLooks
{
    /// <summary>
    /// Only rocks and dead trees use turn; the other kinds ignore it. The last arm takes Shrub and
    /// any value not listed above it, so a new kind without its own arm is built as a shrub instead
    /// of failing.
    /// </summary>
    public static float Build(GameObject piece, SceneryKind kind, float size, float turn) => kind switch
    {
        SceneryKind.Rock => Rock(piece, size, turn),
        SceneryKind.RoundTree => RoundTree(piece, size),
        SceneryKind.Pine => Pine(piece, size),
        SceneryKind.DeadTree => DeadTree(piece, size, turn),
        _ => Shrub(piece, size),
    };

    static float Rock(GameObject piece, float size, float turn)
    {
        var rock = new Material(color: Palette.Rock) { Name = "Rock" };
        var dark = new Material(color: Palette.DarkRock) { Name = "Dark Rock" };
        BuildingLooks.Shape(piece, "Boulder", Meshes.Octahedron, rock, new Vector3(0f, 0.35f, 0f) * size, new Vector3(1f, 0.75f, 0.85f) * size, yaw: turn);
        BuildingLooks.Shape(piece, "Stone", Meshes.Octahedron, dark, new Vector3(0.42f, 0.2f, -0.2f) * size, new Vector3(0.5f, 0.42f, 0.5f) * size, yaw: turn + 30f);
        // The height is a fixed figure, not measured from the shapes: at size 2 it is 1.4.
        // Reshaping a piece means revising its figure by hand, here and in the other looks.
        return 0.7f * size;
    }

    static float RoundTree(GameObject piece, float size)
    {
        var wood = new Material(color: Palette.Wood) { Name = "Trunk" };
        var leaf = new Material(color: Palette.Leaf) { Name = "Leaves" };
        var dark = new Material(color: Palette.DarkLeaf) { Name = "Dark Leaves" };
        BuildingLooks.Shape(piece, "Trunk", Meshes.Cylinder, wood, new Vector3(0f, 0.4f, 0f) * size, new Vector3(0.18f, 0.8f, 0.18f) * size);
        BuildingLooks.Shape(piece, "Crown", Meshes.Sphere, leaf, new Vector3(0f, 1.15f, 0f) * size, new Vector3(0.95f, 0.85f, 0.95f) * size);
        BuildingLooks.Shape(piece, "Tuft", Meshes.Sphere, dark, new Vector3(0.3f, 0.95f, -0.2f) * size, new Vector3(0.5f) * size);
        return 1.6f * size;
    }

    static float Pine(GameObject piece, float size)
    {
        var wood = new Material(color: Palette.DarkWood) { Name = "Trunk" };
        var needles = new Material(color: Palette.PineNeedles) { Name = "Needles" };
        BuildingLooks.Shape(piece, "Trunk", Meshes.Cylinder, wood, new Vector3(0f, 0.25f, 0f) * size, new Vector3(0.16f, 0.5f, 0.16f) * size);
        for (int i = 0; i < 3; i++)
        {
            // Tiers narrow as they rise: at size 1 the widths are 0.95, 0.7 and 0.45, at heights
            // 0.75, 1.2 and 1.65. A fourth tier would still have a positive width (0.2), a fifth
            // would not.
            float width = (0.95f - i * 0.25f) * size;
            // Width already includes size, so these vectors are not multiplied by it again as a
            // whole.
            BuildingLooks.Shape(piece, "Tier", Meshes.Cone, needles, new Vector3(0f, (0.75f + i * 0.45f) * size, 0f), new Vector3(width, 0.7f * size, width));
        }
        return 2.2f * size;
    }

    static float DeadTree(GameObject piece, float size, float turn)
    {
        var wood = new Material(color: Palette.DeadWood) { Name = "Dead Wood" };
        // The frustum's own arguments set how thick the trunk is, so x and z scale by size alone
        // while y stretches it to 1.4.
        BuildingLooks.Shape(piece, "Trunk", BuildingLooks.Frustum(0.12f, 0.06f), wood, new Vector3(0f, 0.7f, 0f) * size, new Vector3(1f, 1.4f, 1f) * size);
        // Turn goes in as yaw only; the offset from the trunk stays the same whatever the turn.
        BuildingLooks.Shape(piece, "Branch", Meshes.Cube, wood, new Vector3(0.2f, 1.05f, 0f) * size, new Vector3(0.5f, 0.06f, 0.06f) * size, yaw: turn, roll: 35f);
        BuildingLooks.Shape(piece, "Twig", Meshes.Cube, wood, new Vector3(-0.15f, 0.8f, 0f) * size, new Vector3(0.35f, 0.05f, 0.05f) * size, yaw: turn, roll: -40f);
        return 1.4f * size;
    }

    static float Shrub(GameObject piece, float size)
    {
        var shrub = new Material(color: Palette.DryShrub) { Name = "Shrub" };
        BuildingLooks.Shape(piece, "Bush", Meshes.Sphere, shrub, new Vector3(0f, 0.2f, 0f) * size, new Vector3(0.7f, 0.45f, 0.6f) * size);
        BuildingLooks.Shape(piece, "Bush", Meshes.Sphere, shrub, new Vector3(0.3f, 0.15f, 0.15f) * size, new Vector3(0.4f, 0.3f, 0.4f) * size);
        return 0.45f * size;
    }
}
