using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>
/// The level's building grid: the cells authored under it, found by world position or by the
/// footprint a building would cover, the rim cells, and the cells' placement indicators.
/// Positions round to cells by floor(v + 0.5) on x and z, so halves always go up and neighbouring
/// centres of a footprint never round to the same cell.
/// </summary>
public sealed class GridManager : SceneSingleton<GridManager>
{
    public const float GridCellScale = 1.0f;

    /// <summary>Whether the cell fills are shown (a card is selected); no drag starts meanwhile.</summary>
    public bool GridsAreVisible;

    GridLayout? _grid;
    readonly Dictionary<Vector3Int, GridCell> _cellDictionary = new();
    readonly List<GridCell> _edgeCells = new();

    protected override void Awake()
    {
        base.Awake();
        _grid = GetComponent<GridLayout>();
        if (_grid == null)
        {
            Debug.LogError($"{Name}: GridManager needs a GridLayout on its object; one with unit cells is added.");
            _grid = GameObject.AddComponent<GridLayout>();
        }
        foreach (var cell in GameObject.GetComponentsInChildren<GridCell>())
        {
            var key = _grid.WorldToCell(cell.Transform.Position);
            if (_cellDictionary.TryGetValue(key, out var other))
            {
                Debug.LogError($"{Name}: cells {other.Name} and {cell.Name} both lie in cell {key}; {cell.Name} is left out of the grid.");
                continue;
            }
            _cellDictionary.Add(key, cell);
        }
    }

    protected override void Start()
    {
        foreach (var (key, cell) in _cellDictionary)
        {
            if (!_cellDictionary.ContainsKey(key + new Vector3Int(1, 0, 0))
                || !_cellDictionary.ContainsKey(key + new Vector3Int(0, 0, -1))
                || !_cellDictionary.ContainsKey(key + new Vector3Int(-1, 0, 0))
                || !_cellDictionary.ContainsKey(key + new Vector3Int(0, 0, 1)))
                _edgeCells.Add(cell);
        }
    }

    public IReadOnlyCollection<GridCell> Cells => _cellDictionary.Values;
    public IReadOnlyList<GridCell> EdgeCells => _edgeCells;

    /// <summary>The cell under a world position (its height is not used), or null.</summary>
    public GridCell? GetGridCell(Vector3 cellWorldPos)
    {
        if (_grid == null) return null;
        // The layout maps a position that is no number to cell 0, which is a real cell of the grid.
        if (!float.IsFinite(cellWorldPos.X) || !float.IsFinite(cellWorldPos.Z)) return null;
        var key = _grid.WorldToCell(new Vector3(RoundHalfUp(cellWorldPos.X), 0f, RoundHalfUp(cellWorldPos.Z)));
        return _cellDictionary.TryGetValue(key, out var cell) ? cell : null;
    }

    /// <summary>The cell coordinate of a grid cell (x and z follow world x and z).</summary>
    public Vector3Int GetCellCoordinate(GridCell cell) => _grid?.WorldToCell(cell.Transform.Position) ?? default;

    /// <summary>
    /// The cells a footprint of gridSize.x columns by gridSize.y rows covers when centred on
    /// <paramref name="hoverPos"/>: columns along +x, rows along −z, entry [i × rows + j]; null where no cell is.
    /// </summary>
    public GridCell?[] GetHoveredGridCells(Vector3 hoverPos, Vector2Int gridSize)
    {
        if (gridSize.X <= 0 || gridSize.Y <= 0) return Array.Empty<GridCell?>();
        var result = new GridCell?[gridSize.X * gridSize.Y];
        GetHoveredGridCells(hoverPos, gridSize, result);
        return result;
    }

    /// <summary>
    /// The same cells written into <paramref name="result"/>, which must hold gridSize.x × gridSize.y
    /// entries: for callers that ask every frame a finger is held and keep one array for it.
    /// </summary>
    public void GetHoveredGridCells(Vector3 hoverPos, Vector2Int gridSize, GridCell?[] result)
    {
        int columns = gridSize.X, rows = gridSize.Y;
        if (columns <= 0 || rows <= 0) return;
        if (result.Length != columns * rows)
        {
            Debug.LogError($"{Name}: a footprint of {columns} × {rows} needs {columns * rows} entries, not {result.Length}; no cell is given.");
            Array.Clear(result);
            return;
        }
        float a = columns * 0.5f - 0.5f, b = rows * 0.5f - 0.5f;
        var start = new Vector3(hoverPos.X - a, hoverPos.Y, hoverPos.Z + b);
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
                result[i * rows + j] = GetGridCell(new Vector3(start.X + i, start.Y, start.Z - j));
    }

    public GridCell? GetRandomEdgeCell() => _edgeCells.Count == 0 ? null : _edgeCells[Rng.Range(0, _edgeCells.Count)];

    public void SetGridVisibility(bool visibility, bool outlineVisibility)
    {
        GridsAreVisible = visibility;
        foreach (var cell in _cellDictionary.Values) cell.SetCellIndicatorState(visibility, outlineVisibility);
    }

    static float RoundHalfUp(float v) => MathF.Floor(v + 0.5f);
}
