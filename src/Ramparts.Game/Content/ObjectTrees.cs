using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;

namespace Ramparts.Game.Content;

/// <summary>The pieces the content builders put their object trees together from.</summary>
public static class ObjectTrees
{
    /// <summary>Turned to face the level's camera, which looks down at 55° from the south.</summary>
    public static readonly Quaternion FacingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * MathF.PI / 180f);

    /// <summary>An empty child on the parent's layer.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A child drawn as <paramref name="mesh"/> in <paramref name="material"/>, placed, scaled and turned <paramref name="yaw"/> degrees about y.</summary>
    public static MeshRenderer Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var go = Child(parent, name, position);
        go.Transform.LocalScale = scale;
        if (yaw != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadow = true;
        return renderer;
    }

    /// <summary>A health bar's material: its fill in <paramref name="full"/> while whole, drawn over what stands behind it.</summary>
    public static Material HealthBarMaterial(Color full) => new(HealthBarShader.Name, full)
    {
        Name = "Health Bar",
        RenderQueue = RenderQueue.Transparent,
    };

    /// <summary>A health bar <paramref name="height"/> above the root, <paramref name="width"/> by <paramref name="thickness"/>, facing the camera.</summary>
    public static void HealthBar(GameObject root, float height, float width, float thickness, Material material)
    {
        var bar = Child(root, "Health Bar", new Vector3(0f, height, 0f));
        bar.Transform.LocalRotation = FacingCamera;
        bar.Transform.LocalScale = new Vector3(width, 1f, thickness);
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Plane;
        renderer.SharedMaterial = material;
        bar.AddComponent<HealthBar>();
    }
}
