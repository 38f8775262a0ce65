/*
 * Checks how a grid finds its cells, marks its rim, takes in objects authored under cells and
 * shows its indicators. Most tests go through BuildGrid, which loads a scene around MakeGrid and
 * steps one frame; MakeGrid alone also serves other fixtures that are already building a scene.
 * Cells stand one unit apart on whole-number coordinates, so an expected cell can be read straight
 * from its X and Z. The tests share one game per instance, and loading again within a test gives a
 * new grid.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;

namespace Ramparts.Game.Tests.Battle.GridSystem;

public sealed class GridManagerTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    public void Dispose() => _game.Dispose();

    /// <summary>A grid of cells with their indicators, built into the scene being made; <paramref name="under"/> may put an object under a cell.</summary>
    internal static GridManager MakeGrid(int minX, int maxX, int minZ, int maxZ, Action<GameObject, int, int>? under = null)
    {
        var go = new GameObject("Grid");
        go.AddComponent<GridLayout>();
        var manager = go.AddComponent<GridManager>();
        // Cells are made row by row from the lowest z, and within a row from the lowest x. Both
        // bounds are included, so -3 to 3 gives seven cells a side.
        for (int z = minZ; z <= maxZ; z++)
            for (int x = minX; x <= maxX; x++)
            {
                var cellGo = new GameObject($"Cell {x},{z}");
                // The local position is set after parenting and the grid object stays at the
                // origin, so local and world coordinates of a cell agree.
                cellGo.Transform.SetParent(go.Transform, worldPositionStays: false);
                cellGo.Transform.LocalPosition = new Vector3(x, 0f, z);
                var cell = cellGo.AddComponent<GridCell>();
                cell.CellIndicator = new GameObject("Fill").AddComponent<SpriteRenderer>();
                cell.CellOutlineIndicator = new GameObject("Outline").AddComponent<SpriteRenderer>();
                // Runs once the cell is complete and parented but while the scene is still being
                // built, so whatever is put under the cell is there when the scene starts.
                under?.Invoke(cellGo, x, z);
            }
        return manager;
    }

    GridManager BuildGrid(int minX, int maxX, int minZ, int maxZ, Action<GameObject, int, int>? under = null)
    {
        GridManager? manager = null;
        // The manager is assigned inside the callback because the objects have to be created as
        // part of the scene load; it is set by the time the load returns.
        _game.LoadScene(() => manager = MakeGrid(minX, maxX, minZ, maxZ, under));
        _game.Host.Step();
        return manager!;
    }

    /// <summary>
    /// A missing cell becomes a pair of NaN, which matches no real coordinates, so the assertion
    /// fails with readable values instead of a null reference.
    /// </summary>
    static (float, float) XZ(GridCell? c) => c == null ? (float.NaN, float.NaN) : (c.Transform.Position.X, c.Transform.Position.Z);

    /// <summary>
    /// The expected values follow floor(v + 0.5): 2.5 gives 3, -2.5 gives -2 and -2.51 gives -3.
    /// Rounding halves to even would give 2 for 2.5, and rounding them away from zero would give -3
    /// for -2.5.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 7f, 0.51f, 0f, 1f)]     // the height is not used
    [InlineData(2.5f, 0f, 0f, 3f, 0f)]         // halves round up, never to the even neighbour
    [InlineData(3.5f, 0f, 0f, 4f, 0f)]
    [InlineData(-2.5f, 0f, -0.5f, -2f, 0f)]
    [InlineData(-2.51f, 0f, 1.49f, -3f, 1f)]
    public void A_position_finds_the_cell_whose_centre_is_nearest_with_halves_going_up(float x, float y, float z, float cx, float cz)
    {
        var grid = BuildGrid(-5, 5, -5, 5);
        Assert.Equal((cx, cz), XZ(grid.GetGridCell(new Vector3(x, y, z))));
    }

    /// <summary>
    /// The position is the middle of the footprint. For (1, 2) with 2 × 2 cells the first column is
    /// 1 - 0.5 = 0.5, which rounds up to 1, and the top row is 2 + 0.5 = 2.5, which rounds up to 3.
    /// The list runs down one column before it moves to the next x.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2.5f, 2, 2, "1,3 1,2 2,3 2,2")]
    [InlineData(1f, 2f, 2, 2, "1,3 1,2 2,3 2,2")]    // a whole-number position: four distinct cells
    [InlineData(-2f, -3f, 2, 2, "-2,-2 -2,-3 -1,-2 -1,-3")]
    [InlineData(4f, 0f, 3, 1, "3,0 4,0 5,0")]
    [InlineData(5f, 0f, 3, 1, "4,0 5,0 -")]           // one column beyond the grid
    [InlineData(0f, 0f, 0, 2, "")]
    public void A_footprint_covers_columns_along_x_and_rows_down_z_from_its_north_west_cell(float x, float z, int columns, int rows, string expected)
    {
        var grid = BuildGrid(-5, 5, -5, 5);
        var cells = grid.GetHoveredGridCells(new Vector3(x, 0f, z), new Vector2Int(columns, rows));
        // A place beyond the grid stays in the list as null, printed as a dash, so the positions
        // in the list still match the footprint.
        Assert.Equal(expected, string.Join(" ", cells.Select(c => c == null ? "-" : $"{c.Transform.Position.X},{c.Transform.Position.Z}")));
    }

    [Fact]
    public void Rim_cells_are_those_with_a_missing_side_neighbour()
    {
        var grid = BuildGrid(-2, 2, -2, 2);
        // A 5 × 5 grid has 25 cells, and the inner 3 × 3 block has all four side neighbours, which
        // leaves 16 on the rim.
        Assert.Equal(16, grid.EdgeCells.Count);
        Assert.DoesNotContain(grid.GetGridCell(new Vector3(1f, 0f, 1f)), grid.EdgeCells);
        // The fixed seed makes the 50 random draws the same on every run.
        Rng.Seed(3);
        for (int i = 0; i < 50; i++) Assert.Contains(grid.GetRandomEdgeCell(), grid.EdgeCells);

        // A lone cell lacks every neighbour, so it counts as a rim cell itself.
        var single = BuildGrid(0, 0, 0, 0);
        Assert.Same(single.GetGridCell(Vector3.Zero), Assert.Single(single.EdgeCells));
    }

    [Fact]
    public void Objects_authored_under_cells_occupy_them_from_the_start()
    {
        Draggable? wide = null, narrow = null, cramped = null;
        GridObject? rock = null;
        var grid = BuildGrid(-3, 3, -3, 3, (cell, x, z) =>
        {
            GameObject Child(string name, Vector3 local)
            {
                var go = new GameObject(name);
                go.Transform.SetParent(cell.Transform, worldPositionStays: false);
                go.Transform.LocalPosition = local;
                return go;
            }
            // The offset of half a unit puts the middle of a 2 × 2 footprint between four cells,
            // so this one covers x 0 to 1 and z 0 to 1 without having to move.
            if ((x, z) == (0, 0)) { wide = Child("Castle", new Vector3(0.5f, 0f, 0.5f)).AddComponent<Draggable>(); wide.GridSize = new Vector2Int(2, 2); }
            if ((x, z) == (-3, -3)) narrow = Child("Wall", new Vector3(0.3f, 0f, 0.2f)).AddComponent<Draggable>();
            // In the corner cell (3, 3) this footprint would need x = 4 and z = 4, which the grid
            // does not have.
            if ((x, z) == (3, 3)) { cramped = Child("Too big", new Vector3(0.5f, 0f, 0.5f)).AddComponent<Draggable>(); cramped.GridSize = new Vector2Int(2, 2); }
            if ((x, z) == (-3, 3)) rock = Child("Rock", Vector3.Zero).AddComponent<GridObject>();
        });

        Assert.Equal(new[] { (0f, 1f), (0f, 0f), (1f, 1f), (1f, 0f) }, wide!.PlacedGridCells.Select(c => XZ(c)));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), wide.Transform.Position);
        Assert.Same(wide, grid.GetGridCell(new Vector3(1f, 0f, 0f))!.GetPlacedObject());
        // Authored 0.3 and 0.2 off the centre, the wall has been moved onto the centre of its
        // cell.
        Assert.Equal(new Vector3(-3f, 0f, -3f), narrow!.Transform.Position);
        // A footprint that runs off the grid keeps to the building's own cell.
        Assert.Equal((3f, 3f), XZ(Assert.Single(cramped!.PlacedGridCells)));
        Assert.Contains(_game.Warnings, w => w.Contains("Too big"));
        var rockCell = grid.GetGridCell(new Vector3(-3f, 0f, 3f))!;
        Assert.Same(rock, rockCell.GetPlacedObject());
        // A cell held by another object is refused, but the cell a building itself stands on
        // remains available to it, as the next check shows.
        Assert.False(rockCell.IsAvailable(narrow));
        Assert.True(grid.GetGridCell(new Vector3(-3f, 0f, -3f))!.IsAvailable(narrow));
    }

    [Fact]
    public void A_building_authored_under_a_cell_keeps_its_authored_height()
    {
        Draggable? raised = null, wide = null;
        BuildGrid(-2, 2, -2, 2, (cell, x, z) =>
        {
            if ((x, z) == (-2, -2))
            {
                var go = new GameObject("On a plinth");
                go.Transform.SetParent(cell.Transform, worldPositionStays: false);
                go.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                raised = go.AddComponent<Draggable>();
            }
            if ((x, z) == (0, 0))
            {
                var go = new GameObject("Wide on a plinth");
                go.Transform.SetParent(cell.Transform, worldPositionStays: false);
                go.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0.5f);
                wide = go.AddComponent<Draggable>();
                wide.GridSize = new Vector2Int(2, 2);
            }
        });
        // Placement settles x and z only: the authored 0.3 stays in both the stored placed
        // position and the transform. The 2 × 2 case covers the path where the middle lies between
        // cells.
        Assert.Equal(new Vector3(-2f, 0.3f, -2f), raised!.PlacedPos);
        Assert.Equal(raised.PlacedPos, raised.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0.5f), wide!.PlacedPos);
        Assert.Equal(wide.PlacedPos, wide.Transform.Position);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void A_position_that_is_not_a_finite_number_lies_over_no_cell(float x, float z)
    {
        var grid = BuildGrid(-2, 2, -2, 2);
        Assert.Null(grid.GetGridCell(new Vector3(x, 0f, z)));
        // The footprint is derived from the same position, so one bad coordinate must leave no
        // cell in it, even though the other coordinate is valid.
        Assert.All(grid.GetHoveredGridCells(new Vector3(x, 0f, z), new Vector2Int(2, 2)), Assert.Null);
    }

    [Fact]
    public void Showing_the_grid_colours_free_and_occupied_fills_and_outlines_can_show_alone()
    {
        var grid = BuildGrid(0, 1, 0, 0, (cell, x, z) =>
        {
            if (x == 1) new GameObject("Rock").AddComponent<GridObject>().Transform.SetParent(cell.Transform, false);
        });
        var free = grid.GetGridCell(Vector3.Zero)!;
        var taken = grid.GetGridCell(Vector3.UnitX)!;
        Assert.False(free.CellIndicator!.Enabled || free.CellOutlineIndicator!.Enabled);

        // The first argument switches the fills and the second the outlines. GridsAreVisible
        // follows the fills, so it turns false below while the outlines still show.
        grid.SetGridVisibility(true, true);
        Assert.True(grid.GridsAreVisible);
        Assert.Equal((free.FreeColor, taken.OccupiedColor), (free.CellIndicator.Color, taken.CellIndicator!.Color));

        grid.SetGridVisibility(false, true);
        Assert.False(grid.GridsAreVisible);
        Assert.All(grid.Cells, c => Assert.True(!c.CellIndicator!.Enabled && c.CellOutlineIndicator!.Enabled));
    }

    [Fact]
    public void Two_cells_in_one_place_are_reported_and_the_second_is_left_out()
    {
        GridCell? first = null;
        _game.LoadScene(() =>
        {
            var go = new GameObject("Grid");
            go.AddComponent<GridLayout>();
            go.AddComponent<GridManager>();
            // Both 0 and 0.2 round to coordinate 0, so the two cells claim the same place; the one
            // created first keeps it.
            foreach (var x in new[] { 0f, 0.2f })
            {
                var cellGo = new GameObject($"Cell {x}");
                cellGo.Transform.SetParent(go.Transform, false);
                cellGo.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                var c = cellGo.AddComponent<GridCell>();
                first ??= c;
            }
        });
        Assert.Single(GridManager.Instance!.Cells);
        Assert.Same(first, GridManager.Instance.GetGridCell(Vector3.Zero));
        Assert.Contains(_game.Errors, e => e.Contains("Cell 0.2"));
    }
}
