using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>Shows the gizmo operations on its own object: its axes, a red wire circle, and with two children a parabola between them and a marker mesh on each.</summary>
public sealed class GizmoTester : Component
{
    public float height = 2f;
    public GizmoMesh gizmoMesh = GizmoMesh.Exclamation;
    public int resolution = 32;
    public float radius = 1.5f;

    protected override void OnDrawGizmos()
    {
        OrvixGizmos.DrawTransformHandles(Transform, Vector3.One);
        Gizmos.Color = new Color(1f, 0f, 0f, 1f);
        OrvixGizmos.DrawWireCircle(Transform.Position, Transform.Rotation, radius, resolution);
        if (Transform.ChildCount < 2) return;
        var a = Transform.GetChild(0);
        var b = Transform.GetChild(1);
        OrvixGizmos.DrawParabola(a.Position, b.Position, height, 15);
        OrvixGizmos.DrawMesh(gizmoMesh, a, Vector3.One);
        OrvixGizmos.DrawMesh(gizmoMesh, b, Vector3.One);
    }
}
