using System.Numerics;

namespace Ramparts.Engine.Physics;

/// <summary>
/// World-space snapshot of a collider, laid out for the queries: they read only these structs
/// (never the collider objects), which keeps them cache friendly and free of shared state.
/// The fields a walk over the grid reads for every collider it comes to (flags, bounds, cells, body)
/// come first, together, so that a collider passed over costs one or two cache lines rather than three.
/// </summary>
internal struct ColliderProxy
{
    public int LayerBit;
    public bool IsTrigger;
    public ColliderShape Shape;
    /// <summary>Which grid holds it (see <see cref="PhysicsWorld"/>), -1 for none (disabled).</summary>
    public sbyte Grid;
    public Vector3 Min, Max;
    // Cell range in the grid; CellMinX = -1 when kept in the grid's unbounded list.
    public int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    /// <summary>Index of the attached body in the world's body list, -1 for static colliders.</summary>
    public int Body;
    // Sphere and capsule: the radius and the core segment (equal ends for a sphere).
    public float Radius;
    public Vector3 Center;
    public Vector3 SegA, SegB;
    /// <summary>Radius of a sphere about <see cref="Center"/> that holds the whole shape.</summary>
    public float BoundingRadius;
    // Box frame (unit axes) and size.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
}
