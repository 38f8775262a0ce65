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
    public const string SAVE_NAME = StoredNames.Saves.Buildings;

    /// <summary>A building was placed from the selected card.</summary>
    public event Action? BuildingSpawnedEvent;
    /// <summary>The run's saved buildings stand again, as the level starts.</summary>
    public event Action? RestoredEvent;

    /// <summary>When set (the tutorial's), a placement it refuses is not made: it rules every placement of the held finger, not only the press.</summary>
    public PlacementFilter? placementFilter;

    public GridObjectSO? mainCastleSO;
    /// <summary>The kinds that cards are drawn from; a kind's place in the list is its saved index. The castle is not listed.</summary>
    public GridObjectDatabaseSO? gridObjectPool;

    /// <summary>The run's placed buildings, in the order of their placement.</summary>
    public sealed class Data : SaveData
    {
        public List<BuildingData> buildings = new();
    }

    /// <summary>One placed building: its kind's index in the building list (−1 for a kind not listed, the castle), its health as last recorded, where it stands.</summary>
    public struct BuildingData
    {
        public int buildingPoolIndex;
        public float buildingHealth;
        public Vector3 placedPos;
    }

    BuildingCardPanel? cardPanel;
    GridDragController? dragController;
    Data data = new();
    /// <summary>Element i describes the same building as element i of the record's list; both always have the same length.</summary>
    readonly List<Draggable> currentBuildings = new();
    readonly Action<Draggable> onPlaced;
    readonly Action<StandardPoolable> onPoolReturn;
    // The footprint under the finger, asked for every frame it is held.
    GridCell?[] hovered = Array.Empty<GridCell?>();
    InputManager? input;
    WaveManager? waves;
    PoolingManager? pools;
    GridManager? grid;

    public BuildingSpawner()
    {
        onPlaced = OnBuildingPlaced;
        onPoolReturn = OnBuildingPoolReturn;
    }

    /// <summary>The buildings placed or restored in this scene, in the order of the record.</summary>
    public IReadOnlyList<Draggable> CurrentBuildings => currentBuildings;
    /// <summary>The record as it stands (what the next save writes).</summary>
    public IReadOnlyList<BuildingData> Records => data.buildings;

    protected override void Awake() => cardPanel = GetComponent<BuildingCardPanel>();

    protected override void Start()
    {
        pools = PoolingManager.Require(this, "no building can be placed");
        if (pools != null)
        {
            if (gridObjectPool != null)
                foreach (var so in gridObjectPool.gridObjects) pools.EnsurePool(so?.gridObjectRecipe);
            pools.EnsurePool(mainCastleSO?.gridObjectRecipe);
        }
        grid = GridManager.Require(this, "no building can be placed");
        dragController = grid?.GetComponent<GridDragController>();
        input = InputManager.Require(this, "no building can be placed by touch");
        if (input != null) input.TouchContinueEvent += OnTouchContinue;
        waves = WaveManager.Require(this, "the buildings are saved as they change, also during a wave");
        if (waves != null) waves.WaveFinishedEvent += OnWaveFinished;

        Data? saved = null;
        data = ResumeDataManager.TryLoad(SAVE_NAME, ref saved) ? saved! : new Data();
        data.buildings ??= new List<BuildingData>();
        Restore();
        RestoredEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (input != null) input.TouchContinueEvent -= OnTouchContinue;
        if (waves != null) waves.WaveFinishedEvent -= OnWaveFinished;
    }

    /// <summary>Whether a building of <paramref name="kind"/> stands.</summary>
    public bool Stands(GridObjectSO? kind)
    {
        foreach (var building in currentBuildings)
            if (building.gridObjectSO == kind) return true;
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
        var saved = data.buildings;
        int kept = 0;
        for (int i = 0; i < saved.Count; i++)
        {
            var entry = saved[i];
            var building = grid == null ? null : Rebuild(grid, entry, i);
            if (building == null) continue;
            saved[kept++] = entry;
            if (building.health is { } health) health.SetCurrentHealth(entry.buildingHealth);
        }
        if (kept == saved.Count) return;
        saved.RemoveRange(kept, saved.Count - kept);
        ResumeDataManager.Save(SAVE_NAME, data);
    }

    Draggable? Rebuild(GridManager grid, BuildingData entry, int at)
    {
        var so = entry.buildingPoolIndex == -1 ? mainCastleSO : KindAt(entry.buildingPoolIndex);
        string what = $"{SAVE_NAME} entry {at} (building {entry.buildingPoolIndex} at {entry.placedPos.X:0.##}, {entry.placedPos.Z:0.##})";
        if (so?.gridObjectRecipe?.poolableTemplate == null)
        {
            Debug.LogWarning($"{what} names no building of the building list; it is left out.");
            return null;
        }
        var cells = grid.GetHoveredGridCells(entry.placedPos, so.footprint);
        foreach (var cell in cells)
        {
            if (cell != null && cell.IsAvailable()) continue;
            Debug.LogWarning($"{what}: its {so.Values.Name} would stand {(cell == null ? "off the grid" : "where another building stands")}; it is left out.");
            return null;
        }
        return SpawnBuilding(so.gridObjectRecipe!, cells, saveBuilding: false);
    }

    GridObjectSO? KindAt(int index)
    {
        var kinds = gridObjectPool?.gridObjects;
        return kinds != null && index >= 0 && index < kinds.Count ? kinds[index] : null;
    }

    /// <summary>Takes a building from its pool and places it on <paramref name="cells"/>; a placed one (<paramref name="saveBuilding"/>) sounds and is recorded at once, a restored one lands silently.</summary>
    Draggable? SpawnBuilding(PoolRecipe buildingRecipe, GridCell?[] cells, bool saveBuilding)
    {
        var building = pools?.Request<Draggable>(buildingRecipe);
        if (building == null) return null;
        building.PlaceObject(cells, playSound: saveBuilding);
        currentBuildings.Add(building);
        building.PlacedEvent += onPlaced;
        building.PoolReturnEvent += onPoolReturn;
        if (saveBuilding)
        {
            int index = building.gridObjectSO != null && gridObjectPool != null ? gridObjectPool.gridObjects.IndexOf(building.gridObjectSO) : -1;
            data.buildings.Add(new BuildingData
            {
                buildingPoolIndex = index,
                buildingHealth = building.health != null ? building.health.maxHealth : 0f,
                placedPos = building.placedPos,
            });
            ResumeDataManager.Save(SAVE_NAME, data);
        }
        return building;
    }

    /// <summary>Every frame the finger is held: one building of the selected card where the whole footprint under the finger is free.</summary>
    void OnTouchContinue(InputManager.TouchData _)
    {
        var kind = cardPanel?.SelectedKind;
        if (kind?.gridObjectRecipe is not { } recipe || dragController == null || input == null) return;
        var camera = CameraManager.SceneCamera();
        if (camera == null || grid == null) return;
        var ray = camera.ScreenPointToRay(input.fingerScreenPos);
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, dragController.gridLayer)) return;
        if (recipe.poolableTemplate == null) return;
        var size = kind.footprint;
        if (size.X <= 0 || size.Y <= 0) return;
        if (hovered.Length != size.X * size.Y) hovered = new GridCell?[size.X * size.Y];
        grid.GetHoveredGridCells(new Vector3(hit.Point.X, 0f, hit.Point.Z), size, hovered);
        foreach (var cell in hovered)
            if (cell == null || !cell.IsAvailable()) return;
        if (placementFilter != null && !placementFilter(hovered, size)) return;
        if (SpawnBuilding(recipe, hovered, saveBuilding: true) == null) return;
        BuildingSpawnedEvent?.Invoke();
    }

    /// <summary>A building was dropped somewhere: its new place is recorded, and written at once between waves.</summary>
    void OnBuildingPlaced(Draggable building)
    {
        int i = currentBuildings.IndexOf(building);
        if (i < 0) return;
        var entry = data.buildings[i];
        entry.placedPos = building.placedPos;
        data.buildings[i] = entry;
        if (!WaveRuns) ResumeDataManager.Save(SAVE_NAME, data);
    }

    /// <summary>A building went back to its pool (fallen, or merged into another): it leaves the record, written at once between waves.</summary>
    void OnBuildingPoolReturn(StandardPoolable poolable)
    {
        if (poolable is not Draggable building) return;
        building.PlacedEvent -= onPlaced;
        building.PoolReturnEvent -= onPoolReturn;
        int i = currentBuildings.IndexOf(building);
        if (i < 0) return;
        currentBuildings.RemoveAt(i);
        data.buildings.RemoveAt(i);
        if (!WaveRuns) ResumeDataManager.Save(SAVE_NAME, data);
    }

    /// <summary>A wave other than the last is over: the buildings' health is recorded, with the losses of the wave.</summary>
    void OnWaveFinished()
    {
        for (int i = 0; i < data.buildings.Count; i++)
        {
            if (currentBuildings[i].health is not { } health) continue;
            var entry = data.buildings[i];
            entry.buildingHealth = health.GetCurrentHealth();
            data.buildings[i] = entry;
        }
        ResumeDataManager.Save(SAVE_NAME, data);
    }

    bool WaveRuns => waves != null && waves.IsWaveActive();
}
