using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Content.Scenes.Demos;

/// <summary>Layout of the battle demo; the defaults are what the desktop shows.</summary>
public sealed record BattleDemoSettings
{
    /// <summary>Enemies kept on the field: one that dies comes back from its pool at the rim.</summary>
    public int Enemies { get; init; } = 320;
    /// <summary>Troops kept on the field: one that falls comes back from its pool at the castle.</summary>
    public int Troops { get; init; } = 200;
    /// <summary>Cells along each side of the grid (odd, so that a cell lies on the centre).</summary>
    public int GridSize { get; init; } = 13;
    /// <summary>Enemies come back between these distances from the centre.</summary>
    public float RimInner { get; init; } = 14f;
    public float RimOuter { get; init; } = 18f;
    /// <summary>Seconds before a destroyed building is put back.</summary>
    public float RebuildSeconds { get; init; } = 8f;
    /// <summary>Characters brought on at most per frame, so that a wave of returns does not stall one frame.</summary>
    public int SpawnsPerFrame { get; init; } = 12;
    /// <summary>Multiplies the buildings' hit points (a benchmark keeps its fortress standing with a large one).</summary>
    public float BuildingToughness { get; init; } = 1f;
    public int Seed { get; init; } = 20240611;
}

/// <summary>
/// Not part of the game's road: a fortress on a large grid (castle, rings of walls with gates, towers)
/// stormed by hundreds of enemies while hundreds of troops hold the grid's rim, with the level's steering,
/// targets, attacks, arrows, effects, health bars and the currency counters (kills pay gold). The fight
/// goes on: the fallen come back from their pools (enemies at the rim, troops at the castle) and destroyed
/// buildings are put back after a while. A scene to judge the battle by eye and to measure it.
/// </summary>
public static class BattleDemoScene
{
    public const string SceneName = "Battle Demo";
    const float CameraDistance = 34f;
    const float CameraPitch = 55f;

    public static void Register(GameEngine engine, int buildIndex) =>
        engine.Scenes.Register(buildIndex, SceneName, () => Build(new BattleDemoSettings()));

    /// <summary>The buildings of the fortress as (kind, cell): a 2 × 2 castle on the centre, towers and walls in rings around it.</summary>
    public static List<(string Kind, int X, int Z)> Fortress(int gridSize)
    {
        int half = gridSize / 2;
        var list = new List<(string, int, int)> { (BuildingValuesFile.MainCastle, 0, 0) };
        // Ring r: the square of cells r steps from the centre cell.
        foreach (var (x, z) in Ring(half - 1))
            if (!IsGate(x, z)) list.Add((BuildingValuesFile.Wall, x, z));
        foreach (var (x, z) in Ring(half - 2))
            if ((x + z) % 2 == 0 && !IsGate(x, z)) list.Add((BuildingValuesFile.ArcherTower, x, z));
        foreach (var (x, z) in Ring(half - 3))
            if ((x + z) % 2 == 0 && !IsGate(x, z)) list.Add((BuildingValuesFile.Wall, x, z));
        foreach (var (x, z) in Ring(2))
            if (!IsGate(x, z)) list.Add((BuildingValuesFile.ArcherTower, x, z));
        return list;

        // Two lanes of cells cross at the castle (whose cells are 0 and 1), leaving each ring a gate on every side.
        static bool IsGate(int x, int z) => x is 0 or 1 || z is 0 or 1;
    }

    static IEnumerable<(int X, int Z)> Ring(int r)
    {
        if (r <= 0) yield break;
        for (int x = -r; x <= r; x++)
            for (int z = -r; z <= r; z++)
                if (Math.Max(Math.Abs(x), Math.Abs(z)) == r) yield return (x, z);
    }

    public static void Build(BattleDemoSettings settings)
    {
        var camera = BuildCamera();
        BuildGround();
        var pools = new GameObject("PoolingManager").AddComponent<PoolingManager>();
        new GameObject("CameraManager").AddComponent<CameraManager>().MainCam = camera;
        Battlefield.AddManagers(Vector3.Zero);
        var grid = BuildGrid(settings.GridSize);
        BuildInterface();

        var director = new GameObject("Battle Director").AddComponent<BattleDemoDirector>();
        director.Settings = settings;
        director.Pools = pools;
        director.Grid = grid;
    }

    static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Palette.DarkGrass;
        float pitch = CameraPitch * MathF.PI / 180f;
        go.Transform.Position = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        go.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        return camera;
    }

    static void BuildGround()
    {
        GroundLooks.Ground(new GameObject("Ground"), 90f);
    }

    /// <summary>The grid: its cells with their tiles, no buildings yet (the director brings them from their pools).</summary>
    static GridManager BuildGrid(int size)
    {
        var grid = new GameObject("Grid");
        grid.AddComponent<GridLayout>();
        var manager = grid.AddComponent<GridManager>();
        var tileMaterial = GroundLooks.TileMaterial();
        int half = size / 2;
        for (int z = -half; z <= half; z++)
            for (int x = -half; x <= half; x++)
            {
                var cell = BuildingLooks.Pivot(grid, $"Grid Cell {x},{z}", new Vector3(x, 0f, z));
                cell.AddComponent<GridCell>();
                GroundLooks.Tile(BuildingLooks.Pivot(cell, LevelScene.TileName, Vector3.Zero), tileMaterial);
            }
        return manager;
    }

    static void BuildInterface()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        GameEngine.Current.Templates.Instantiate(CurrencyBar.TemplateName, InterfaceParts.ScreenCanvas("Canvas").Transform);
    }
}

/// <summary>
/// Keeps the demo's battle going: brings the fortress's buildings from their pools and puts each back a
/// while after it falls, and keeps the number of enemies and troops up, bringing the fallen back from their
/// pools, a few each frame: enemies at the rim, troops beside the castle. At the start the enemies stand
/// spread over the field and the troops along the grid's rim, so the fight starts at once.
/// </summary>
public sealed class BattleDemoDirector : Component
{
    public BattleDemoSettings Settings = new();
    public PoolingManager? Pools;
    public GridManager? Grid;

    /// <summary>The share of each kind, enemies then troops: weak ones many, strong ones few.</summary>
    static readonly float[] _enemyShares = { 0.4f, 0.25f, 0.2f, 0.15f };
    static readonly float[] _troopShares = { 0.35f, 0.25f, 0.25f, 0.15f };

    /// <summary>A building of the fortress: its kind, where it stands, the copy standing there and since when it has been down.</summary>
    sealed class Site
    {
        public GridObjectKind Kind = null!;
        public Vector3 Position;
        public float HitPoints;
        public Draggable? Building;
        public float DownSince = -1f;
    }

    /// <summary>
    /// The fighters of one kind: how many should be out, and the copies its pool has handed out so far. A fallen
    /// one is replaced by one of its own kind, so each pool settles at its kind's number and stops growing.
    /// </summary>
    sealed class Squad
    {
        public PoolRecipe Recipe = null!;
        public bool Enemy;
        public int Quota;
        public int Missing;
        public readonly List<CharacterPoolable> Members = new();
        public readonly HashSet<CharacterPoolable> Known = new();
    }

    readonly List<Site> _sites = new();
    readonly List<Squad> _squads = new();
    RandomStream _random = new(1);
    bool _opening = true;

    protected override void Start()
    {
        _random = new RandomStream(Settings.Seed);
        var characters = Characters.Catalog;
        var buildings = Buildings.Catalog;
        if (characters == null || buildings == null || Pools == null || Grid == null)
        {
            Debug.LogError($"{Name}: the battle demo needs the character and building catalogs, pools and a grid.");
            Enabled = false;
            return;
        }
        AddSquads(characters.Enemies, _enemyShares, Settings.Enemies, enemy: true);
        AddSquads(characters.Troops, _troopShares, Settings.Troops, enemy: false);
        foreach (var (kind, x, z) in BattleDemoScene.Fortress(Settings.GridSize))
        {
            var so = buildings.Find(kind);
            if (so?.GridObjectRecipe == null) continue;
            if (!Pools.HasPool(so.GridObjectRecipe)) Pools.CreatePool(so.GridObjectRecipe, null);
            // A footprint of more than one cell reaches east and north of its cell.
            var centre = new Vector3(x + (so.GridObjectRecipe.PoolableTemplate!.Peek<Draggable>()!.GridSize.X - 1) * 0.5f, 0f,
                z + (so.GridObjectRecipe.PoolableTemplate.Peek<Draggable>()!.GridSize.Y - 1) * 0.5f);
            var site = new Site { Kind = so, Position = centre, HitPoints = buildings.Values[kind].HitPoints };
            _sites.Add(site);
            Raise(site);
        }
    }

    protected override void Update()
    {
        foreach (var site in _sites)
        {
            if (site.Building is { InsidePool: false }) continue;
            if (site.DownSince < 0f) site.DownSince = Time.Now;
            else if (Time.Now - site.DownSince >= Settings.RebuildSeconds) Raise(site);
        }
        foreach (var squad in _squads)
        {
            int live = 0;
            foreach (var member in squad.Members)
                if (!member.InsidePool) live++;
            squad.Missing = squad.Quota - live;
        }
        for (int budget = _opening ? int.MaxValue : Settings.SpawnsPerFrame; budget > 0; budget--)
        {
            Squad? shortest = null;
            foreach (var squad in _squads)
                if (squad.Missing > 0 && (shortest == null || squad.Missing > shortest.Missing)) shortest = squad;
            if (shortest == null) break;
            Spawn(shortest);
            shortest.Missing--;
        }
        _opening = false;
    }

    void AddSquads(IReadOnlyList<string> ids, float[] shares, int total, bool enemy)
    {
        int given = 0;
        for (int i = 0; i < ids.Count; i++)
        {
            var recipe = Characters.Catalog!.Find(ids[i]);
            if (recipe == null) continue;
            if (!Pools!.HasPool(recipe)) Pools.CreatePool(recipe, null);
            // The last kind takes what rounding left over.
            int quota = i == ids.Count - 1 ? total - given : (int)MathF.Round(total * shares[i]);
            given += quota;
            _squads.Add(new Squad { Recipe = recipe, Enemy = enemy, Quota = Math.Max(0, quota) });
        }
    }

    void Raise(Site site)
    {
        var building = Pools!.Request<Draggable>(site.Kind.GridObjectRecipe!, site.Position, Quaternion.Identity);
        if (building == null) return;
        if (Settings.BuildingToughness != 1f && building.Health is { } health)
            health.SetMaxHealth(site.HitPoints * Settings.BuildingToughness);
        building.PlaceObject(Grid!.GetHoveredGridCells(site.Position, building.GridSize));
        site.Building = building;
        site.DownSince = -1f;
    }

    void Spawn(Squad squad)
    {
        var character = Pools!.Request<CharacterPoolable>(squad.Recipe, squad.Enemy ? EnemyPlace() : TroopPlace(), Quaternion.Identity);
        if (character != null && squad.Known.Add(character)) squad.Members.Add(character);
    }

    Vector3 EnemyPlace()
    {
        // At the start they stand anywhere outside the walls; later they come from beyond the rim.
        float inner = _opening ? Settings.GridSize * 0.5f + 2f : Settings.RimInner;
        float angle = _random.NextSingle() * MathF.Tau;
        float distance = inner + _random.NextSingle() * (Settings.RimOuter - inner);
        return new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
    }

    Vector3 TroopPlace()
    {
        Vector3 at;
        if (_opening && Grid!.EdgeCells.Count > 0)
            at = Grid.EdgeCells[_random.Next(Grid.EdgeCells.Count)].Transform.Position;
        else
        {
            // Out of the castle's gates: just beside it, on one side or another.
            float angle = _random.NextSingle() * MathF.Tau;
            at = new Vector3(0.5f + MathF.Cos(angle) * 1.7f, 0f, 0.5f + MathF.Sin(angle) * 1.7f);
        }
        return at + new Vector3(_random.NextSingle() - 0.5f, 0f, _random.NextSingle() - 0.5f) * 0.6f;
    }
}
