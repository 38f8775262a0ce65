namespace Ramparts.Engine.Physics;

/// <summary>Broadphase layout of a <see cref="PhysicsWorld"/>.</summary>
public sealed record PhysicsWorldSettings
{
    /// <summary>Edge of one grid cell in world units. About twice the typical collider works well.</summary>
    public float CellSize { get; init; } = 2f;

    /// <summary>Lowest x of the grid.</summary>
    public float GridMinX { get; init; } = -128f;

    /// <summary>Lowest z of the grid.</summary>
    public float GridMinZ { get; init; } = -128f;

    public int CellsX { get; init; } = 128;
    public int CellsZ { get; init; } = 128;

    /// <summary>Colliders covering more cells than this (a ground plane) go to a list every query scans.</summary>
    public int MaxCellsPerCollider { get; init; } = 256;
}
