/*
 * Builds simple marker shapes, such as an arrow, rings, panels and punctuation signs, by combining
 * the engine's stock meshes under scale, move and turn matrices. Register walks the GizmoMesh enum
 * and hands the engine's resources one factory per value, keyed by folder plus enum name. Each
 * factory calls Make, which picks the recipe for its kind and returns one combined mesh. No state
 * is kept here.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The nine marker meshes of <see cref="GameGizmos"/>, registered as resources under
/// "GizmoMesh/" and made on their first load. Flat ones lie in the ground plane; the arrow points
/// along +z, the signs stand up along +y.
/// </summary>
public static class GizmoMeshes
{
    public static void Register(GameEngine engine)
    {
        // The loop variable is new on each pass, so each lambda keeps its own kind although it
        // runs later.
        foreach (var kind in Enum.GetValues<GizmoMesh>())
            engine.Resources.Register(GameGizmos.MeshFolder + kind, () => Make(kind));
    }

    /// <summary>
    /// Matrices apply left to right: a piece is scaled about its own origin, then moved, then
    /// turned. A kind without an arm here still registers, and throws only when its factory runs.
    /// </summary>
    static Mesh Make(GizmoMesh kind)
    {
        // Built just as the key in Register is, so the mesh's name equals its resource path.
        string name = GameGizmos.MeshFolder + kind;
        return kind switch
        {
            // The cylinder and cone stand along +y; a quarter turn about x lays them along +z.
            GizmoMesh.Arrow => Meshes.Combine(name,
                (Meshes.Cylinder, Matrix4x4.CreateScale(0.06f, 0.8f, 0.06f) * Matrix4x4.CreateTranslation(0f, 0.4f, 0f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)),
                (Meshes.Cone, Matrix4x4.CreateScale(0.18f, 0.25f, 0.18f) * Matrix4x4.CreateTranslation(0f, 0.9f, 0f) * Matrix4x4.CreateRotationX(MathF.PI / 2f))),
            GizmoMesh.Circle => Meshes.Combine(name, (Meshes.Ring, Matrix4x4.Identity)),
            GizmoMesh.Disk => Meshes.Combine(name, (Meshes.Disc, Matrix4x4.Identity)),
            GizmoMesh.DottedCircle => Meshes.Combine(name, Enumerable.Range(0, 12).Select(i =>
            {
                // Twelve steps of 30 degrees, measured from +z towards +x: i = 0 lands at (0, 0,
                // 0.45), i = 3 at (0.45, 0, 0).
                float a = i * MathF.PI * 2f / 12f;
                // Scaling comes first so that it shrinks only the dot; after the move it would
                // also pull the 0.45 radius in to 0.054.
                return (Meshes.Disc, Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateTranslation(0.45f * MathF.Sin(a), 0f, 0.45f * MathF.Cos(a)));
            }).ToArray()),
            GizmoMesh.Exclamation => Meshes.Combine(name,
                (Meshes.Cube, Matrix4x4.CreateScale(0.16f, 0.6f, 0.16f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f)),
                (Meshes.Sphere, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f))),
            GizmoMesh.HollowPanel => Meshes.Combine(name,
                (Meshes.Cube, Matrix4x4.CreateScale(1f, 0.02f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0f, 0.45f)),
                (Meshes.Cube, Matrix4x4.CreateScale(1f, 0.02f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0f, -0.45f)),
                (Meshes.Cube, Matrix4x4.CreateScale(0.1f, 0.02f, 0.8f) * Matrix4x4.CreateTranslation(0.45f, 0f, 0f)),
                (Meshes.Cube, Matrix4x4.CreateScale(0.1f, 0.02f, 0.8f) * Matrix4x4.CreateTranslation(-0.45f, 0f, 0f))),
            GizmoMesh.Panel => Meshes.Combine(name, (Meshes.Cube, Matrix4x4.CreateScale(1f, 0.02f, 1f))),
            GizmoMesh.Prism => Meshes.Combine(name, (Meshes.Wedge, Matrix4x4.Identity)),
            // A hook over a stem and a dot.
            GizmoMesh.Question => Meshes.Combine(name,
                (Meshes.Cube, Matrix4x4.CreateScale(0.5f, 0.14f, 0.14f) * Matrix4x4.CreateTranslation(0f, 1.1f, 0f)),
                (Meshes.Cube, Matrix4x4.CreateScale(0.14f, 0.35f, 0.14f) * Matrix4x4.CreateTranslation(0.18f, 0.9f, 0f)),
                (Meshes.Cube, Matrix4x4.CreateScale(0.32f, 0.14f, 0.14f) * Matrix4x4.CreateTranslation(0.09f, 0.7f, 0f)),
                (Meshes.Cube, Matrix4x4.CreateScale(0.14f, 0.3f, 0.14f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
                (Meshes.Sphere, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f))),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }
}
