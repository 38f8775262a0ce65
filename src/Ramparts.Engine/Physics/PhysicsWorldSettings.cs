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

    /// <summary>Width of the grid along x in world units; colliders beyond it still work, but every query scans them.</summary>
    public float GridSizeX { get; init; } = 256f;

    /// <summary>Depth of the grid along z in world units.</summary>
    public float GridSizeZ { get; init; } = 256f;

    internal int CellsX => Math.Max(1, (int)MathF.Ceiling(GridSizeX / CellSize));
    internal int CellsZ => Math.Max(1, (int)MathF.Ceiling(GridSizeZ / CellSize));

    /// <summary>Colliders covering more cells than this (a ground plane) go to a list every query scans.</summary>
    public int MaxCellsPerCollider { get; init; } = 256;
}
