using Ramparts.Engine;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>
/// One cell of the building grid. It holds at most one grid object; a building or obstacle
/// authored under the cell occupies it from the start.
/// </summary>
public sealed class GridCell : Component
{
    /// <summary>The fill's colours over a free and a taken cell, handed over by the grid's builder (a faint green and a faint red unless it says otherwise).</summary>
    public Color FreeColor = new(0f, 1f, 0f, 0.2f), OccupiedColor = new(1f, 0f, 0f, 0.2f);

    /// <summary>The filled square that shows whether the cell is free.</summary>
    public SpriteRenderer? CellIndicator;
    public SpriteRenderer? CellOutlineIndicator;

    internal GridObject? PlacedObject;

    protected override void Awake()
    {
        var found = GetComponentInChildren<GridObject>();
        if (found is Draggable draggable) draggable.PlaceObject(AuthoredFootprint(draggable));
        else if (found != null)
        {
            if (Alive(PlacedObject)) Debug.LogWarning($"{Name}: obstacle {found.Name} stands where {PlacedObject!.Name} already does; the obstacle takes the cell.");
            PlacedObject = found;
        }
        SetCellIndicatorState(false, false);
    }

    /// <summary>
    /// The cells a building authored under this cell stands on: the cells its footprint covers
    /// around its authored position when they are all there and free (a 2 × 2 castle takes its four
    /// cells, not one), else this cell alone.
    /// </summary>
    GridCell?[] AuthoredFootprint(Draggable draggable)
    {
        var single = new GridCell?[] { this };
        if (draggable.GridSize == Vector2Int.One) return single;
        var grid = GridManager.Instance;
        if (grid == null) return single;
        var cells = grid.GetHoveredGridCells(draggable.Transform.Position, draggable.GridSize);
        bool usable = cells.Length > 0 && Array.IndexOf(cells, this) >= 0;
        foreach (var cell in cells)
            if (cell == null || !cell.IsAvailable(draggable)) usable = false;
        if (usable) return cells;
        Debug.LogWarning($"{Name}: {draggable.Name} does not fit its {draggable.GridSize.X} × {draggable.GridSize.Y} footprint here; it stands on this cell alone.");
        return single;
    }

    /// <summary>No object occupies the cell (an occupant that has been destroyed counts as none).</summary>
    public bool IsAvailable() => Occupant == null;

    /// <summary>No object occupies the cell, or <paramref name="targetObject"/> itself does.</summary>
    public bool IsAvailable(Draggable? targetObject)
    {
        var occupant = Occupant;
        return occupant == null || ReferenceEquals(occupant, targetObject);
    }

    GridObject? Occupant => Alive(PlacedObject) ? PlacedObject : null;

    public void SetCellIndicatorState(bool state, bool outlineState)
    {
        if (CellIndicator != null)
        {
            CellIndicator.Enabled = state;
            if (state) CellIndicator.Color = IsAvailable() ? FreeColor : OccupiedColor;
        }
        if (CellOutlineIndicator != null) CellOutlineIndicator.Enabled = outlineState;
    }

    public void SetPlacedObject(GridObject? gridObject) => PlacedObject = gridObject;
    public GridObject? GetPlacedObject() => Occupant;
}
