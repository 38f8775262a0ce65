using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>The ready-made marker meshes, loaded from "GizmoMesh/" followed by the name.</summary>
public enum GizmoMesh { Arrow = 0, Circle = 1, Disk = 2, DottedCircle = 3, Exclamation = 4, HollowPanel = 5, Panel = 6, Prism = 7, Question = 8 }

/// <summary>
/// Marker drawing for components' <c>OnDrawGizmos</c>: arrows for a transform's axes, wire
/// circles, parabolas, a marker sphere and the marker meshes, in the overlay's current colour.
/// Drawn in development builds only (the engine's <see cref="Gizmos"/>): in player builds
/// every call does nothing.
/// </summary>
public static class GameGizmos
{
    public const string MeshFolder = "GizmoMesh/";

    static readonly string[] _meshPaths = Enum.GetNames<GizmoMesh>().Select(n => MeshFolder + n).ToArray();

    public static void DrawMesh(GizmoMesh meshType, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!Gizmos.Enabled) return;
        Gizmos.DrawMesh(GetGizmoMesh(meshType), position, rotation, scale);
    }

    public static void DrawMesh(GizmoMesh meshType, Transform? transform, Vector3 scale)
    {
        if (transform == null) return;
        DrawMesh(meshType, transform.Position, transform.Rotation, scale);
    }

    /// <summary>Forward in blue, up in green, right in red, with an arrow that points along its forward axis.</summary>
    public static void DrawTransformHandles(Transform? transform, Vector3 scale)
    {
        if (transform == null || !Gizmos.Enabled) return;
        var before = Gizmos.Color;
        var rotation = transform.Rotation;
        var position = transform.Position;
        Gizmos.Color = new Color(0f, 0f, 1f, 1f);
        DrawMesh(GizmoMesh.Arrow, position, rotation, scale);
        Gizmos.Color = new Color(0f, 1f, 0f, 1f);
        DrawMesh(GizmoMesh.Arrow, position, Quaternion.CreateFromAxisAngle(transform.Right, -MathF.PI / 2f) * rotation, scale);
        Gizmos.Color = new Color(1f, 0f, 0f, 1f);
        DrawMesh(GizmoMesh.Arrow, position, Quaternion.CreateFromAxisAngle(transform.Up, MathF.PI / 2f) * rotation, scale);
        Gizmos.Color = before;
    }

    /// <summary>A circle across the rotated up axis, as <paramref name="resolution"/> lines; nothing below 1.</summary>
    public static void DrawWireCircle(Vector3 position, Quaternion rotation, float radius, int resolution)
    {
        if (resolution < 1 || !Gizmos.Enabled) return;
        var v = Vector3.Transform(Vector3.UnitZ * radius, rotation);
        var step = Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitY, rotation), 2f * MathF.PI / resolution);
        for (int i = 0; i < resolution; i++)
        {
            var w = Vector3.Transform(v, step);
            Gizmos.DrawLine(position + v, position + w);
            v = w;
        }
    }

    public static void DrawWireCircle(Transform? transform, float radius, int resolution)
    {
        if (transform == null) return;
        DrawWireCircle(transform.Position, transform.Rotation, radius, resolution);
    }

    /// <summary>The arc of <see cref="GameMath.ParabolicLerp"/> as lines through its points at 0, 1/n, …, ending exactly at <paramref name="end"/>.</summary>
    public static void DrawParabola(Vector3 start, Vector3 end, float height, int resolution)
    {
        if (!Gizmos.Enabled) return;
        var prev = start;
        float t = 0f;
        for (int i = 0; i < resolution; i++)
        {
            var p = GameMath.ParabolicLerp(start, end, height, t);
            Gizmos.DrawLine(prev, p);
            prev = p;
            t += 1f / resolution;
        }
        Gizmos.DrawLine(prev, end);
    }

    /// <summary>A solid sphere at the target and a ray along its forward axis.</summary>
    public static void DrawTransformGizmo(Transform? target, float sphereSize, float rayLength)
    {
        if (target == null) return;
        Gizmos.DrawSphere(target.Position, sphereSize);
        Gizmos.DrawRay(target.Position, target.Forward * rayLength);
    }

    /// <summary>The mesh loaded once from its resource path; a path that holds none is remembered as missing.</summary>
    internal static Mesh? GetGizmoMesh(GizmoMesh meshType)
    {
        int i = (int)meshType;
        if ((uint)i >= (uint)_meshPaths.Length) return null;
        var engine = GameEngine.Current;
        var cache = engine.State.Get<MeshCache>();
        if (!cache.Looked[i])
        {
            cache.Meshes[i] = engine.Resources.Load<Mesh>(_meshPaths[i]);
            cache.Looked[i] = true;
        }
        return cache.Meshes[i];
    }

    /// <summary>Each engine's loaded marker meshes (engine state, so a new engine looks again).</summary>
    sealed class MeshCache
    {
        public readonly Mesh?[] Meshes = new Mesh?[_meshPaths.Length];
        public readonly bool[] Looked = new bool[_meshPaths.Length];
    }
}
