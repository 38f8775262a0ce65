using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// A regular grid in its object's local space. A position belongs to the cell whose box holds it:
/// cell (i, j, k) spans ((i, j, k) + <see cref="CellOffset"/>) × <see cref="CellSize"/> up to the
/// next cell, lower faces included. With the default offset of minus half a cell on every axis,
/// cell centres sit on whole multiples of the cell size, so a cell's own centre and any point
/// within half a cell of it give the same coordinate.
/// </summary>
public sealed class GridLayout : Component
{
    Vector3 _cellSize = Vector3.One;

    /// <summary>Edge lengths of a cell; a size that is not above 0 counts as 1.</summary>
    public Vector3 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    /// <summary>Where the lower corner of cell (0, 0, 0) lies, in cells from the object's origin.</summary>
    public Vector3 CellOffset { get; set; } = new(-0.5f);

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public Vector3Int LocalToCell(Vector3 local)
    {
        var s = SafeSize;
        var p = local / s - CellOffset;
        return new Vector3Int(Floor(p.X), Floor(p.Y), Floor(p.Z));
    }

    /// <summary>World position of a cell's centre.</summary>
    public Vector3 CellToWorld(Vector3Int cell)
    {
        var s = SafeSize;
        var local = (cell.ToVector3() + CellOffset + new Vector3(0.5f)) * s;
        return Transform.TransformPoint(local);
    }

    Vector3 SafeSize => new(Safe(_cellSize.X), Safe(_cellSize.Y), Safe(_cellSize.Z));
    static float Safe(float v) => float.IsFinite(v) && v > 0f ? v : 1f;

    static int Floor(float v)
    {
        if (!float.IsFinite(v)) return 0;
        double f = Math.Floor(v);
        return f >= int.MaxValue ? int.MaxValue : f <= int.MinValue ? int.MinValue : (int)f;
    }
}
