using System.Runtime.CompilerServices;

namespace Ramparts.Engine.Physics;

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

    private readonly int[] layerCounts = new int[32];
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
    public bool ClampedRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        // Work in float first so that huge or infinite bounds cannot overflow the int conversion.
        float fx0 = MathF.Floor((minX - OriginX) * InvCellSize), fz0 = MathF.Floor((minZ - OriginZ) * InvCellSize);
        float fx1 = MathF.Floor((maxX - OriginX) * InvCellSize), fz1 = MathF.Floor((maxZ - OriginZ) * InvCellSize);
        if (!(fx1 >= 0f && fz1 >= 0f && fx0 < DimX && fz0 < DimZ)) { x0 = z0 = x1 = z1 = 0; return false; }
        x0 = fx0 > 0f ? (int)fx0 : 0;
        z0 = fz0 > 0f ? (int)fz0 : 0;
        x1 = fx1 < DimX - 1 ? (int)fx1 : DimX - 1;
        z1 = fz1 < DimZ - 1 ? (int)fz1 : DimZ - 1;
        return true;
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
        if (p.CellMinX >= 0)
        {
            float fx0 = MathF.Floor((p.Min.X - OriginX) * InvCellSize), fz0 = MathF.Floor((p.Min.Z - OriginZ) * InvCellSize);
            float fx1 = MathF.Floor((p.Max.X - OriginX) * InvCellSize), fz1 = MathF.Floor((p.Max.Z - OriginZ) * InvCellSize);
            if (fx0 == p.CellMinX && fz0 == p.CellMinZ && fx1 == p.CellMaxX && fz1 == p.CellMaxZ)
                return;
        }
        Remove(slot, p);
        Insert(slot, ref p);
    }

    private void AddToCell(int cell, int slot, int layerBit)
    {
        int[]? items = Cells[cell];
        int n = Counts[cell];
        if (items == null) Cells[cell] = items = new int[4];
        else if (n == items.Length) { Array.Resize(ref items, n * 2); Cells[cell] = items; }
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
            if (n == 0) CellLayers[cell] = 0;
            return;
        }
    }

    private void AddLayer(int bit)
    {
        int layer = System.Numerics.BitOperations.TrailingZeroCount(bit);
        if (layerCounts[layer]++ == 0) LayerMask |= bit;
    }

    private void RemoveLayer(int bit)
    {
        int layer = System.Numerics.BitOperations.TrailingZeroCount(bit);
        if (--layerCounts[layer] == 0) LayerMask &= ~bit;
    }
}
