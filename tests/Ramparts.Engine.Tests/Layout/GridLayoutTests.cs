/*
 * Checks how a GridLayout turns world positions into integer cells and back. Cells are centred on
 * whole multiples of the cell size, counted from the grid object's position, and include their
 * lower faces: 0.5 is in cell 1, but -0.5 in cell 0.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Layout;

public sealed class GridLayoutTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 0, 0, 0)]
    [InlineData(0.49f, 0.3f, -0.49f, 0, 0, 0)]
    [InlineData(0.5f, 0f, -0.5f, 1, 0, 0)]   // lower faces belong to the cell
    [InlineData(-0.51f, 0f, 2.5f, -1, 0, 3)]
    [InlineData(3f, 0f, -3f, 3, 0, -3)]
    public void Positions_fall_in_the_cell_whose_centre_is_within_half_a_cell(float x, float y, float z, int cx, int cy, int cz)
    {
        var grid = new GameObject("Grid").AddComponent<GridLayout>();
        Assert.Equal(new Vector3Int(cx, cy, cz), grid.WorldToCell(new Vector3(x, y, z)));
    }

    [Fact]
    public void Cells_follow_the_grid_object_and_its_cell_size_and_a_bad_size_counts_as_one()
    {
        var go = new GameObject("Grid");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var grid = go.AddComponent<GridLayout>();
        grid.CellSize = new Vector3(2f, 1f, 2f);
        // x: (12.9 - 10) / 2 = 1.45, nearest cell 1. z: -2.5 / 2 = -1.25, cell -1.
        Assert.Equal(new Vector3Int(1, 0, -1), grid.WorldToCell(new Vector3(12.9f, 0f, -2.5f)));
        Assert.Equal(new Vector3(12f, 0f, -2f), grid.CellToWorld(new Vector3Int(1, 0, -1)));

        grid.CellSize = Vector3.Zero;
        // With the size counted as 1, x is 12 - 10 = 2.
        Assert.Equal(new Vector3Int(2, 0, 0), grid.WorldToCell(new Vector3(12f, 0f, 0f)));
    }
}
