/*
 * Immutable integer pairs and triples that compare by value and add or subtract per component;
 * GridLayout returns the triple from LocalToCell and turns it back into floats to place a cell's
 * centre.
 */
using System.Numerics;

namespace Ramparts.Engine;

/// <summary>Two whole numbers: footprints, cell coordinates, count ranges.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
    public static readonly Vector2Int One = new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public Vector2 ToVector2() => new(X, Y);
    public override string ToString() => $"({X}, {Y})";
}

/// <summary>Three whole numbers, as the cell coordinates of a <see cref="GridLayout"/>.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static readonly Vector3Int Zero = new(0, 0, 0);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    /// <summary>
    /// A float holds every whole number only up to 16,777,216, so 16,777,217 becomes 16,777,216 and
    /// cells that far out can share a position.
    /// </summary>
    public Vector3 ToVector3() => new(X, Y, Z);
    /// <summary>
    /// Replaces the text a record struct generates, which would include the type and member names.
    /// </summary>
    public override string ToString() => $"({X}, {Y}, {Z})";
}
