using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>Shows the gizmo operations on its own object: its axes, a red wire circle, and with two children a parabola between them and a marker mesh on each.</summary>
public sealed class GizmoTester : Component
{
    public float Height = 2f;
    public GizmoMesh GizmoMesh = GizmoMesh.Exclamation;
    public int Resolution = 32;
    public float Radius = 1.5f;

    protected override void OnDrawGizmos()
    {
        GameGizmos.DrawTransformHandles(Transform, Vector3.One);
        Gizmos.Color = new Color(1f, 0f, 0f, 1f);
        GameGizmos.DrawWireCircle(Transform.Position, Transform.Rotation, Radius, Resolution);
        if (Transform.ChildCount < 2) return;
        var a = Transform.GetChild(0);
        var b = Transform.GetChild(1);
        GameGizmos.DrawParabola(a.Position, b.Position, Height, 15);
        GameGizmos.DrawMesh(GizmoMesh, a, Vector3.One);
        GameGizmos.DrawMesh(GizmoMesh, b, Vector3.One);
    }
}
