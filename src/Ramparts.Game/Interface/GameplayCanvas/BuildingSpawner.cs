using System.Text.Json.Serialization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface.GameplayCanvas;

/// <summary>
/// Turns the selected building card into buildings on the grid and keeps the run's list of them.
/// While the finger is held on the grid with a card selected, a building of the card's kind is
/// placed on the hovered cells whenever they are all free, spending one use of the card; so a
/// finger sliding over free cells lays a row. Every building placed is recorded in the run's
/// resume file "Buildings" (kind, health, place); the record follows each later move and loss of
/// the building, and their health after each wave. At the level's start the saved buildings are
/// rebuilt (then <see cref="RestoredEvent"/>). It reads the selected kind from the
/// <see cref="BuildingCardPanel"/> beside it and tells of each placement by <see cref="BuildingSpawnedEvent"/>.
/// </summary>
public sealed class BuildingSpawner : Component
{
    public const string SaveName = StoredNames.Saves.Buildings;

    /// <summary>A building was placed from the selected card.</summary>
    public event Action? BuildingSpawnedEvent;
    /// <summary>The run's saved buildings stand again, as the level starts.</summary>
    public event Action? RestoredEvent;

    /// <summary>When set (the tutorial's), a placement it refuses is not made: it rules every placement of the held finger, not only the press.</summary>
    public PlacementFilter? PlacementFilter;

    public GridObjectKind? MainCastleKind;
    /// <summary>The kinds that cards are drawn from; a kind's place in the list is its saved index. The castle is not listed.</summary>
    public GridObjectDatabase? GridObjectPool;

    /// <summary>The run's placed buildings, in the order of their placement.</summary>
    public sealed class Data : SaveData
    {
        [JsonPropertyName("buildings")] public List<BuildingData> Buildings = new();
    }

    /// <summary>One placed building: its kind's index in the building list (−1 for a kind not listed, the castle), its health as last recorded, where it stands.</summary>
    public struct BuildingData
    {
        [JsonPropertyName("buildingPoolIndex")] public int BuildingPoolIndex;
        [JsonPropertyName("buildingHealth")] public float BuildingHealth;
        [JsonPropertyName("placedPos")] public Vector3 PlacedPos;
    }

    BuildingCardPanel? _cardPanel;
    GridDragController? _dragController;
    Data _data = new();
    /// <summary>Element i describes the same building as element i of the record's list; both always have the same length.</summary>
    readonly List<Draggable> _currentBuildings = new();
    readonly Action<Draggable> _onPlaced;
    readonly Action<StandardPoolable> _onPoolReturn;
    // The footprint under the finger, asked for every frame it is held.
    GridCell?[] _hovered = Array.Empty<GridCell?>();
    InputManager? _input;
    WaveManager? _waves;
    PoolingManager? _pools;
    GridManager? _grid;

    public BuildingSpawner()
    {
        _onPlaced = OnBuildingPlaced;
        _onPoolReturn = OnBuildingPoolReturn;
    }

    /// <summary>The buildings placed or restored in this scene, in the order of the record.</summary>
    public IReadOnlyList<Draggable> CurrentBuildings => _currentBuildings;
    /// <summary>The record as it stands (what the next save writes).</summary>
    public IReadOnlyList<BuildingData> Records => _data.Buildings;

    protected override void Awake() => _cardPanel = GetComponent<BuildingCardPanel>();

    protected override void Start()
    {
        _pools = PoolingManager.Require(this, "no building can be placed");
        if (_pools != null)
        {
            if (GridObjectPool != null)
                foreach (var so in GridObjectPool.GridObjects) _pools.EnsurePool(so?.GridObjectRecipe);
            _pools.EnsurePool(MainCastleKind?.GridObjectRecipe);
        }
        _grid = GridManager.Require(this, "no building can be placed");
        _dragController = _grid?.GetComponent<GridDragController>();
        _input = InputManager.Require(this, "no building can be placed by touch");
        if (_input != null) _input.TouchContinueEvent += OnTouchContinue;
        _waves = WaveManager.Require(this, "the buildings are saved as they change, also during a wave");
        if (_waves != null) _waves.WaveFinishedEvent += OnWaveFinished;

        Data? saved = null;
        _data = ResumeDataManager.TryLoad(SaveName, ref saved) ? saved! : new Data();
        _data.Buildings ??= new List<BuildingData>();
        Restore();
        RestoredEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_input != null) _input.TouchContinueEvent -= OnTouchContinue;
        if (_waves != null) _waves.WaveFinishedEvent -= OnWaveFinished;
    }

    /// <summary>Whether a building of <paramref name="kind"/> stands.</summary>
    public bool Stands(GridObjectKind? kind)
    {
        foreach (var building in _currentBuildings)
            if (building.Kind == kind) return true;
        return false;
    }

    /// <summary>
    /// Rebuilds the saved buildings in their order, silently, at their places and with their health.
    /// An entry that cannot stand (an index outside the building list, a footprint off the grid or
    /// on cells already taken) is left out and logged, and the record is saved without it, so the
    /// record and the buildings stay in step.
    /// </summary>
    void Restore()
    {
        var saved = _data.Buildings;
        int kept = 0;
        for (int i = 0; i < saved.Count; i++)
        {
            var entry = saved[i];
            var building = _grid == null ? null : Rebuild(_grid, entry, i);
            if (building == null) continue;
            saved[kept++] = entry;
            if (building.Health is { } health) health.SetCurrentHealth(entry.BuildingHealth);
        }
        if (kept == saved.Count) return;
        saved.RemoveRange(kept, saved.Count - kept);
        ResumeDataManager.Save(SaveName, _data);
    }

    Draggable? Rebuild(GridManager grid, BuildingData entry, int at)
    {
        var so = entry.BuildingPoolIndex == -1 ? MainCastleKind : KindAt(entry.BuildingPoolIndex);
        string what = $"{SaveName} entry {at} (building {entry.BuildingPoolIndex} at {entry.PlacedPos.X:0.##}, {entry.PlacedPos.Z:0.##})";
        if (so?.GridObjectRecipe?.PoolableTemplate == null)
        {
            Debug.LogWarning($"{what} names no building of the building list; it is left out.");
            return null;
        }
        var cells = grid.GetHoveredGridCells(entry.PlacedPos, so.Footprint);
        foreach (var cell in cells)
        {
            if (cell != null && cell.IsAvailable()) continue;
            Debug.LogWarning($"{what}: its {so.Values.Name} would stand {(cell == null ? "off the grid" : "where another building stands")}; it is left out.");
            return null;
        }
        return SpawnBuilding(so.GridObjectRecipe!, cells, saveBuilding: false);
    }

    GridObjectKind? KindAt(int index)
    {
        var kinds = GridObjectPool?.GridObjects;
        return kinds != null && index >= 0 && index < kinds.Count ? kinds[index] : null;
    }

    /// <summary>Takes a building from its pool and places it on <paramref name="cells"/>; a placed one (<paramref name="saveBuilding"/>) sounds and is recorded at once, a restored one lands silently.</summary>
    Draggable? SpawnBuilding(PoolRecipe buildingRecipe, GridCell?[] cells, bool saveBuilding)
    {
        var building = _pools?.Request<Draggable>(buildingRecipe);
        if (building == null) return null;
        building.PlaceObject(cells, playSound: saveBuilding);
        _currentBuildings.Add(building);
        building.PlacedEvent += _onPlaced;
        building.PoolReturnEvent += _onPoolReturn;
        if (saveBuilding)
        {
            int index = building.Kind != null && GridObjectPool != null ? GridObjectPool.GridObjects.IndexOf(building.Kind) : -1;
            _data.Buildings.Add(new BuildingData
            {
                BuildingPoolIndex = index,
                BuildingHealth = building.Health != null ? building.Health.MaxHealth : 0f,
                PlacedPos = building.PlacedPos,
            });
            ResumeDataManager.Save(SaveName, _data);
        }
        return building;
    }

    /// <summary>Every frame the finger is held: one building of the selected card where the whole footprint under the finger is free.</summary>
    void OnTouchContinue(InputManager.TouchData _)
    {
        var kind = _cardPanel?.SelectedKind;
        if (kind?.GridObjectRecipe is not { } recipe || _dragController == null || _input == null) return;
        var camera = CameraManager.SceneCamera();
        if (camera == null || _grid == null) return;
        var ray = camera.ScreenPointToRay(_input.FingerScreenPos);
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, _dragController.GridLayer)) return;
        if (recipe.PoolableTemplate == null) return;
        var size = kind.Footprint;
        if (size.X <= 0 || size.Y <= 0) return;
        if (_hovered.Length != size.X * size.Y) _hovered = new GridCell?[size.X * size.Y];
        _grid.GetHoveredGridCells(new Vector3(hit.Point.X, 0f, hit.Point.Z), size, _hovered);
        foreach (var cell in _hovered)
            if (cell == null || !cell.IsAvailable()) return;
        if (PlacementFilter != null && !PlacementFilter(_hovered, size)) return;
        if (SpawnBuilding(recipe, _hovered, saveBuilding: true) == null) return;
        BuildingSpawnedEvent?.Invoke();
    }

    /// <summary>A building was dropped somewhere: its new place is recorded, and written at once between waves.</summary>
    void OnBuildingPlaced(Draggable building)
    {
        int i = _currentBuildings.IndexOf(building);
        if (i < 0) return;
        var entry = _data.Buildings[i];
        entry.PlacedPos = building.PlacedPos;
        _data.Buildings[i] = entry;
        if (!WaveRuns) ResumeDataManager.Save(SaveName, _data);
    }

    /// <summary>A building went back to its pool (fallen, or merged into another): it leaves the record, written at once between waves.</summary>
    void OnBuildingPoolReturn(StandardPoolable poolable)
    {
        if (poolable is not Draggable building) return;
        building.PlacedEvent -= _onPlaced;
        building.PoolReturnEvent -= _onPoolReturn;
        int i = _currentBuildings.IndexOf(building);
        if (i < 0) return;
        _currentBuildings.RemoveAt(i);
        _data.Buildings.RemoveAt(i);
        if (!WaveRuns) ResumeDataManager.Save(SaveName, _data);
    }

    /// <summary>A wave other than the last is over: the buildings' health is recorded, with the losses of the wave.</summary>
    void OnWaveFinished()
    {
        for (int i = 0; i < _data.Buildings.Count; i++)
        {
            if (_currentBuildings[i].Health is not { } health) continue;
            var entry = _data.Buildings[i];
            entry.BuildingHealth = health.GetCurrentHealth();
            _data.Buildings[i] = entry;
        }
        ResumeDataManager.Save(SaveName, _data);
    }

    bool WaveRuns => _waves != null && _waves.IsWaveActive();
}
