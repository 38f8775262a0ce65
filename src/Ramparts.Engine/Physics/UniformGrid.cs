using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ramparts.Engine.Physics;

/// <summary>
/// What a walk over the grid calls for each collider slot it comes to. Walks are generic over the visitor,
/// so with a struct visitor every call is direct and no query allocates.
/// </summary>
internal interface IGridVisitor
{
    /// <summary>
    /// Called once per collider of the walk with its slot and query data, which visitors only read (by ref
    /// rather than in: with in, the compiler routes the calls through a bridge method the JIT does not
    /// inline); false ends the walk.
    /// </summary>
    bool Visit(int slot, ref ColliderProxy proxy);
}

/// <summary>A visitor along a sweep, which ends where <see cref="Reach"/> says (it shrinks as hits are found).</summary>
internal interface ISweepVisitor : IGridVisitor
{
    float Reach { get; }
}

/// <summary>An inclusive range of cells; <see cref="None"/> holds none.</summary>
internal readonly record struct CellRange(int X0, int Z0, int X1, int Z1)
{
    public static readonly CellRange None = new(0, 0, -1, -1);
}

/// <summary>
/// Broadphase: a uniform grid over the ground plane (XZ). Each cell lists the collider slots whose bounds
/// touch it; colliders outside the grid or spanning too many cells are kept in one unbounded list that
/// every query scans. Per-cell and per-grid layer masks let a query skip cells holding none of its layers.
/// </summary>
internal sealed class UniformGrid
{
    public readonly float OriginX, OriginZ, CellSize, InvCellSize;
    public readonly int DimX, DimZ;
    public readonly int MaxCellsPerItem;

    public readonly int[]?[] Cells;
    public readonly int[] Counts;
    /// <summary>Layers present in each cell (may keep bits of removed colliders until the cell empties).</summary>
    public readonly int[] CellLayers;

    public int[] Unbounded = new int[8];
    public int UnboundedCount;

    private readonly int[] _layerCounts = new int[32];
    /// <summary>
    /// The item arrays of cells that emptied, by size (4, 8, 16 …): a crowd moving over new ground takes
    /// them back instead of allocating one for every cell it reaches first. A size that runs out is made
    /// half as many again as were made of it, so cells filling beyond any record soon stop allocating.
    /// </summary>
    private readonly Stack<int[]>[] _spare = new Stack<int[]>[27];
    private readonly int[] _madeOfSize = new int[27];
    /// <summary>Exactly the layers of the colliders in this grid.</summary>
    public int LayerMask;
    public int BoundedCount;

    public UniformGrid(float originX, float originZ, float cellSize, int dimX, int dimZ, int maxCellsPerItem)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
        DimX = dimX;
        DimZ = dimZ;
        MaxCellsPerItem = maxCellsPerItem;
        Cells = new int[]?[dimX * dimZ];
        Counts = new int[dimX * dimZ];
        CellLayers = new int[dimX * dimZ];
    }

    public float MaxX => OriginX + DimX * CellSize;
    public float MaxZ => OriginZ + DimZ * CellSize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellX(float x) => (int)MathF.Floor((x - OriginX) * InvCellSize);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) * InvCellSize);

    /// <summary>Cell range of an XZ rectangle clamped to the grid; false when it lies entirely outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ClampedRange(float minX, float minZ, float maxX, float maxZ, out CellRange range)
    {
        // Work in float first so that huge or infinite bounds cannot overflow the int conversion.
        float fx0 = MathF.Floor((minX - OriginX) * InvCellSize), fz0 = MathF.Floor((minZ - OriginZ) * InvCellSize);
        float fx1 = MathF.Floor((maxX - OriginX) * InvCellSize), fz1 = MathF.Floor((maxZ - OriginZ) * InvCellSize);
        if (!(fx1 >= 0f && fz1 >= 0f && fx0 < DimX && fz0 < DimZ)) { range = CellRange.None; return false; }
        range = new CellRange(fx0 > 0f ? (int)fx0 : 0, fz0 > 0f ? (int)fz0 : 0,
            fx1 < DimX - 1 ? (int)fx1 : DimX - 1, fz1 < DimZ - 1 ? (int)fz1 : DimZ - 1);
        return true;
    }

    // ---- walks ---------------------------------------------------------------------------------------
    // Every query walks a grid the same way: the unbounded list, then the cells in reach, skipping cells and
    // grids that hold none of the query's layers. A collider filed in several cells is visited once per walk.
    // Vectors and cell ranges are passed by reference: passed by value, the JIT stores them to the stack in
    // parts and loads them back whole, which stalls every query.

    /// <summary>Visits the colliders that may touch the XZ rectangle; false when the visitor ended the walk.</summary>
    public bool Visit<T>(float minX, float minZ, float maxX, float maxZ, int mask, ColliderProxy[] proxies, ref T visitor)
        where T : IGridVisitor, allows ref struct
    {
        if ((LayerMask & mask) == 0) return true;
        if (!VisitUnbounded(proxies, ref visitor)) return false;
        return BoundedCount == 0 || !ClampedRange(minX, minZ, maxX, maxZ, out CellRange cells)
            || VisitCells(in cells, in CellRange.None, mask, proxies, ref visitor);
    }

    /// <summary>
    /// Visits the colliders that may touch a sphere of the radius swept from the origin along the unit
    /// direction, nearest cells first, until the visitor's reach ends before the next cells.
    /// </summary>
    public void VisitSweep<T>(in Vector3 origin, in Vector3 dir, float radius, int mask, ColliderProxy[] proxies, ref T visitor)
        where T : ISweepVisitor, allows ref struct
    {
        if ((LayerMask & mask) == 0 || !VisitUnbounded(proxies, ref visitor) || BoundedCount == 0) return;

        // Clip the sweep to the grid's rectangle grown by the radius; nothing filed in cells lies outside it.
        float r = radius;
        float t0 = 0f, t1 = visitor.Reach;
        if (!ClipSlab(origin.X, dir.X, OriginX - r, MaxX + r, ref t0, ref t1)) return;
        if (!ClipSlab(origin.Z, dir.Z, OriginZ - r, MaxZ + r, ref t0, ref t1)) return;

        CellRange cells;
        // A sweep with no sideways motion (a vertical ray) stays in one column of cells.
        if (float.IsInfinity(t1))
        {
            if (ClampedRange(origin.X - r, origin.Z - r, origin.X + r, origin.Z + r, out cells))
                VisitCells(in cells, in CellRange.None, mask, proxies, ref visitor);
            return;
        }

        // March in pieces so that a long sweep visits the near cells first and stops at the first hit.
        // A collider already visited in the previous piece's cells is not visited again; being a rectangle,
        // it cannot skip a piece along a straight line and come back into a later one.
        float sideways = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        float span = t1 - t0;
        float piece = sideways * span <= CellSize * 4f ? span : CellSize * 2f / sideways;
        CellRange done = CellRange.None;
        float a = t0;
        while (true)
        {
            float b = MathF.Min(a + piece, MathF.Min(t1, visitor.Reach));
            Vector3 pa = origin + dir * a, pb = origin + dir * b;
            if (ClampedRange(MathF.Min(pa.X, pb.X) - r, MathF.Min(pa.Z, pb.Z) - r,
                    MathF.Max(pa.X, pb.X) + r, MathF.Max(pa.Z, pb.Z) + r, out cells))
            {
                if (!VisitCells(in cells, in done, mask, proxies, ref visitor)) return;
                done = cells;
            }
            if (b >= t1 || visitor.Reach <= b || !(b > a)) return;
            a = b;
        }
    }

    private bool VisitUnbounded<T>(ColliderProxy[] proxies, ref T visitor) where T : IGridVisitor, allows ref struct
    {
        for (int i = 0; i < UnboundedCount; i++)
        {
            int slot = Unbounded[i];
            if (!visitor.Visit(slot, ref proxies[slot])) return false;
        }
        return true;
    }

    /// <summary>
    /// Visits the colliders filed in the cells, each in the first cell it shares with them, leaving out those
    /// that touch the cells <paramref name="done"/> (visited before).
    /// </summary>
    private bool VisitCells<T>(in CellRange cells, in CellRange done, int mask, ColliderProxy[] proxies, ref T visitor)
        where T : IGridVisitor, allows ref struct
    {
        int x0 = cells.X0, z0 = cells.Z0, x1 = cells.X1, z1 = cells.Z1;
        int doneX0 = done.X0, doneZ0 = done.Z0, doneX1 = done.X1, doneZ1 = done.Z1;
        int[] layers = CellLayers;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * DimX;
            for (int x = x0; x <= x1; x++)
            {
                int cell = row + x;
                if ((layers[cell] & mask) == 0) continue;
                int[] items = Cells[cell]!;
                int n = Counts[cell];
                for (int k = 0; k < n; k++)
                {
                    int slot = items[k];
                    ref ColliderProxy p = ref proxies[slot];
                    if (Math.Max(p.CellMinX, x0) != x || Math.Max(p.CellMinZ, z0) != z) continue;
                    if (p.CellMinX <= doneX1 && p.CellMaxX >= doneX0 && p.CellMinZ <= doneZ1 && p.CellMaxZ >= doneZ0) continue;
                    if (!visitor.Visit(slot, ref p)) return false;
                }
            }
        }
        return true;
    }

    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float ta = (min - o) * inv, tb = (max - o) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    public void Insert(int slot, ref ColliderProxy p)
    {
        AddLayer(p.LayerBit);
        float fx0 = MathF.Floor((p.Min.X - OriginX) * InvCellSize), fz0 = MathF.Floor((p.Min.Z - OriginZ) * InvCellSize);
        float fx1 = MathF.Floor((p.Max.X - OriginX) * InvCellSize), fz1 = MathF.Floor((p.Max.Z - OriginZ) * InvCellSize);
        bool inside = fx0 >= 0f && fz0 >= 0f && fx1 < DimX && fz1 < DimZ
                      && (fx1 - fx0 + 1f) * (fz1 - fz0 + 1f) <= MaxCellsPerItem;
        if (!inside)
        {
            p.CellMinX = -1;
            if (UnboundedCount == Unbounded.Length) Array.Resize(ref Unbounded, Unbounded.Length * 2);
            Unbounded[UnboundedCount++] = slot;
            return;
        }
        p.CellMinX = (int)fx0; p.CellMinZ = (int)fz0; p.CellMaxX = (int)fx1; p.CellMaxZ = (int)fz1;
        BoundedCount++;
        for (int z = p.CellMinZ; z <= p.CellMaxZ; z++)
            for (int x = p.CellMinX; x <= p.CellMaxX; x++)
                AddToCell(z * DimX + x, slot, p.LayerBit);
    }

    public void Remove(int slot, in ColliderProxy p)
    {
        RemoveLayer(p.LayerBit);
        if (p.CellMinX < 0)
        {
            int i = Array.IndexOf(Unbounded, slot, 0, UnboundedCount);
            if (i >= 0)
            {
                // Keep the order of the rest: queries report unbounded colliders in insertion order.
                Array.Copy(Unbounded, i + 1, Unbounded, i, UnboundedCount - i - 1);
                UnboundedCount--;
            }
            return;
        }
        BoundedCount--;
        for (int z = p.CellMinZ; z <= p.CellMaxZ; z++)
            for (int x = p.CellMinX; x <= p.CellMaxX; x++)
                RemoveFromCell(z * DimX + x, slot);
    }

    /// <summary>Re-files a collider whose bounds changed; cheap when it stays in the same cells.</summary>
    public void Move(int slot, ref ColliderProxy p)
    {
        if (StaysFiled(in p)) return;
        Remove(slot, p);
        Insert(slot, ref p);
    }

    /// <summary>Whether the collider's bounds still cover just the cells it is filed in, so that <see cref="Move"/> would change nothing. Reads only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool StaysFiled(in ColliderProxy p)
    {
        if (p.CellMinX < 0) return false;
        float fx0 = MathF.Floor((p.Min.X - OriginX) * InvCellSize), fz0 = MathF.Floor((p.Min.Z - OriginZ) * InvCellSize);
        float fx1 = MathF.Floor((p.Max.X - OriginX) * InvCellSize), fz1 = MathF.Floor((p.Max.Z - OriginZ) * InvCellSize);
        return fx0 == p.CellMinX && fz0 == p.CellMinZ && fx1 == p.CellMaxX && fz1 == p.CellMaxZ;
    }

    private void AddToCell(int cell, int slot, int layerBit)
    {
        int[]? items = Cells[cell];
        int n = Counts[cell];
        if (items == null) Cells[cell] = items = TakeSpare(4);
        else if (n == items.Length)
        {
            int[] larger = TakeSpare(n * 2);
            Array.Copy(items, larger, n);
            PutSpare(items);
            Cells[cell] = items = larger;
        }
        items[n] = slot;
        Counts[cell] = n + 1;
        CellLayers[cell] |= layerBit;
    }

    private void RemoveFromCell(int cell, int slot)
    {
        int[]? items = Cells[cell];
        int n = Counts[cell];
        if (items == null) return;
        for (int i = 0; i < n; i++)
        {
            if (items[i] != slot) continue;
            items[i] = items[n - 1];
            Counts[cell] = --n;
            if (n == 0)
            {
                CellLayers[cell] = 0;
                Cells[cell] = null;
                PutSpare(items);
            }
            return;
        }
    }

    private static int SizeClass(int length) => System.Numerics.BitOperations.Log2((uint)length) - 2;

    private int[] TakeSpare(int length)
    {
        int size = SizeClass(length);
        var spare = _spare[size] ??= new Stack<int[]>();
        if (spare.Count > 0) return spare.Pop();
        int ahead = _madeOfSize[size] / 2;
        _madeOfSize[size] += ahead + 1;
        // Room for every array of the size, so that handing them back grows nothing either.
        spare.EnsureCapacity(_madeOfSize[size]);
        for (int i = 0; i < ahead; i++) spare.Push(new int[length]);
        return new int[length];
    }

    private void PutSpare(int[] items) => (_spare[SizeClass(items.Length)] ??= new Stack<int[]>()).Push(items);

    private void AddLayer(int bit)
    {
        int layer = System.Numerics.BitOperations.TrailingZeroCount(bit);
        if (_layerCounts[layer]++ == 0) LayerMask |= bit;
    }

    private void RemoveLayer(int bit)
    {
        int layer = System.Numerics.BitOperations.TrailingZeroCount(bit);
        if (--_layerCounts[layer] == 0) LayerMask &= ~bit;
    }
}
