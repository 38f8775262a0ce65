using System.Numerics;

namespace Ramparts.Engine.Physics;

/// <summary>
/// World-space snapshot of a collider, laid out for the queries: they read only these structs
/// (never the collider objects), which keeps them cache friendly and free of shared state.
/// </summary>
internal struct ColliderProxy
{
    public int LayerBit;
    public bool IsTrigger;
    public ColliderShape Shape;
    /// <summary>Which grid holds it (see <see cref="PhysicsWorld"/>), -1 for none (disabled).</summary>
    public sbyte Grid;
    public Vector3 Min, Max;
    public Vector3 Center;
    /// <summary>Radius of a sphere about <see cref="Center"/> that holds the whole shape.</summary>
    public float BoundingRadius;
    // Box frame (unit axes) and size.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    // Sphere and capsule: the core segment (equal ends for a sphere) and the radius.
    public Vector3 SegA, SegB;
    public float Radius;
    // Cell range in the grid; CellMinX = -1 when kept in the grid's unbounded list.
    public int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    /// <summary>Index of the attached body in the world's body list, -1 for static colliders.</summary>
    public int Body;
}
