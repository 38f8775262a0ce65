using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The building kinds of one engine: their data assets, pool recipes and templates, with the
/// designer values of content/buildings.json, and the pooled parts they share: the towers'
/// projectiles, the mead halls' buffs and the buildings' effects. Made by <see cref="Buildings.Register"/>.
/// </summary>
public sealed class BuildingCatalog
{
    readonly Dictionary<string, GridObjectKind> _byId = new(StringComparer.Ordinal);
    readonly Dictionary<string, PoolRecipe> _projectiles = new(StringComparer.Ordinal);

    internal BuildingCatalog(BuildingFileValues values) => Values = values;

    public BuildingFileValues Values { get; }
    public GridObjectKind MainCastle => _byId[BuildingValuesFile.MainCastle];
    public GridObjectKind Wall => _byId[BuildingValuesFile.Wall];
    public GridObjectKind ArcherTower => _byId[BuildingValuesFile.ArcherTower];
    /// <summary>The kinds that cards are drawn from, in <see cref="BuildingValuesFile.Database"/>'s order: the list position is the saved building index.</summary>
    public GridObjectDatabase Database { get; } = new() { Name = "Buildings" };
    /// <summary>Every kind, the castle first, in the file's order.</summary>
    public IEnumerable<GridObjectKind> Kinds => Values.Buildings.Select(v => _byId[v.Id]);

    /// <summary>The effect shown where a building is hit, where one falls, and on a building that is mended.</summary>
    public PoolRecipe HitEffect { get; internal set; } = null!;
    public PoolRecipe CollapseEffect { get; internal set; } = null!;
    public PoolRecipe HealEffect { get; internal set; } = null!;

    /// <summary>The kind with that id, or null (logged) for an id the game does not have.</summary>
    public GridObjectKind? Find(string id)
    {
        if (_byId.TryGetValue(id, out var so)) return so;
        Debug.LogError($"There is no building kind \"{id}\".");
        return null;
    }

    /// <summary>The pool recipe of the projectile with that id (<see cref="BuildingValuesFile.Arrow"/>, ...).</summary>
    public PoolRecipe Projectile(string id) => _projectiles[id];

    internal void Add(string id, GridObjectKind so) => _byId[id] = so;
    internal void AddProjectile(string id, PoolRecipe recipe) => _projectiles[id] = recipe;
}

/// <summary>
/// Builds the templates of the buildings: each a grid object with health, a target of the enemies,
/// a collider on the building layer reaching the top of its look, its look from
/// <see cref="BuildingLooks"/>, the footprint indicator, a health bar, its hit and collapse
/// effects and what it does: the castle's troops, a tower's aim and shots, a hut's income with its
/// progress bar, a mead hall's buffs, a villager house's mending, a fruit tree's speed-up.
/// </summary>
public static class Buildings
{
    sealed class Registered { public BuildingCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static BuildingCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    /// <summary>How each kind looks, sounds as it lands, and whether it merges; the values come from the file.</summary>
    sealed record Kind(Func<BuildingLooks, Func<GameObject, LookParts>> Look, string PlaceSound, bool Mergeable = true, string? ShotSound = null);

    static readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal)
    {
        [BuildingValuesFile.MainCastle] = new(l => l.Castle, Sounds.PlaceCastle, Mergeable: false),
        [BuildingValuesFile.Wall] = new(l => l.Wall, Sounds.Place),
        [BuildingValuesFile.ArcherTower] = new(l => l.ArcherTower, Sounds.PlaceArcherTower, ShotSound: Sounds.Arrow),
        [BuildingValuesFile.CannonTower] = new(l => l.CannonTower, Sounds.PlaceCannonTower, ShotSound: Sounds.Cannon),
        [BuildingValuesFile.MageTower] = new(l => l.MageTower, Sounds.PlaceMageTower, ShotSound: Sounds.Magic),
        [BuildingValuesFile.GathererHut] = new(l => l.GathererHut, Sounds.PlaceHut),
        [BuildingValuesFile.MeadHall] = new(l => l.MeadHall, Sounds.PlaceMeadHall),
        [BuildingValuesFile.VillagerHouse] = new(l => l.VillagerHouse, Sounds.PlaceVillagerHouse),
        [BuildingValuesFile.FruitTree] = new(l => l.FruitTree, Sounds.PlaceFruitTree),
    };

    /// <summary>Reads the designer values (or the built-in ones) and registers a template per building, projectile, buff and effect with the engine.</summary>
    public static BuildingCatalog Register(GameEngine engine, string? valuesPath = null)
    {
        var values = BuildingValuesFile.Load(valuesPath ?? BuildingValuesFile.DefaultPath, engine.Log);
        var catalog = new BuildingCatalog(values);
        var looks = BuildingLooks.Of(engine);
        catalog.HitEffect = Effect(engine, "Building Hit FX", Effects.BuildingHit);
        catalog.CollapseEffect = Effect(engine, "Building Collapse FX", Effects.BuildingCollapse);
        catalog.HealEffect = Effect(engine, "Heal FX", Effects.Heal);
        foreach (var p in values.Projectiles) catalog.AddProjectile(p.Id, RegisterProjectile(engine, looks, p));
        foreach (var v in values.Buildings) Add(engine, catalog, looks, v);
        foreach (var id in BuildingValuesFile.Database) catalog.Database.GridObjects.Add(catalog.Find(id)!);
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    static void Add(GameEngine engine, BuildingCatalog catalog, BuildingLooks looks, BuildingValues v)
    {
        var kind = _kinds[v.Id];
        var so = new GridObjectKind
        {
            Name = v.Id,
            Values = v,
            GridObjectIcon = BuildingIcons.Of(v.Id),
        };
        // Made here, not when the template is built: shared by every copy, and the buff template is registered once.
        var behaviour = Behaviour(engine, catalog, looks, v, kind);
        var template = engine.Templates.Register(v.Id, () => Create(so, v, kind, looks, catalog, behaviour));
        so.GridObjectRecipe = new PoolRecipe { Name = v.Id, PoolableTemplate = template, StartingPoolSize = 1 };
        so.Footprint = v.Footprint;
        catalog.Add(v.Id, so);
    }

    /// <summary>
    /// A building's object tree: root with the grid object, health, target, effects, collider and
    /// behaviour; "Mesh" with the look; the footprint indicator; the health bar (and a progress
    /// bar for timed buildings).
    /// </summary>
    static GameObject Create(GridObjectKind so, BuildingValues v, Kind kind, BuildingLooks looks, BuildingCatalog catalog,
        Action<GameObject, LookParts, float> behaviour)
    {
        var root = new GameObject(v.Name) { Layer = GameLayers.Building };
        Draggable building = kind.Mergeable ? root.AddComponent<Mergeable>() : root.AddComponent<Draggable>();
        building.Kind = so;
        building.GridSize = v.Footprint;
        building.PlaceSfx = Sounds.Get(kind.PlaceSound);
        var health = root.AddComponent<HealthController>();
        health.MaxHealth = v.HitPoints;
        bool castle = v.Behaviour is CastleValues;
        // The castle's fail sequence runs on the castle itself, which goes back to its pool at the sequence's end.
        if (castle) health.DisposeOnDeath = false;

        var mesh = BuildingLooks.Pivot(root, "Mesh", Vector3.Zero);
        var parts = kind.Look(looks)(mesh);
        building.Mesh = mesh.Transform;

        float width = v.Footprint.X, depth = v.Footprint.Y, height = BuildingLooks.Top(mesh);
        var collider = root.AddComponent<BoxColliderComponent>();
        collider.Size = new Vector3(width - 0.1f, height, depth - 0.1f);
        collider.Center = new Vector3(0f, height / 2f, 0f);

        // The indicator stands on the ground (y 0) while it shows; its picture floats just above the tiles.
        var indicator = BuildingLooks.Pivot(root, "Grid Indicator", Vector3.Zero);
        BuildingLooks.Footprint(BuildingLooks.Pivot(indicator, "Footprint", new Vector3(0f, 0.07f, 0f)), v.Footprint);
        indicator.SetActive(false);
        building.GridIndicator = indicator.Transform;
        building.FitsColor = Palette.FootprintFits;
        building.BlockedColor = Palette.FootprintBlocked;

        var targetable = root.AddComponent<TargetableBuilding>();
        targetable.TargetTag = TargetTag.Player;
        targetable.Priority = v.TargetPriority;
        targetable.MaxRangeSqr = v.TargetReach > 0f ? v.TargetReach * v.TargetReach : -1f;
        targetable.ObstacleColl = collider;

        // The castle's fall is its own end sequence, with no collapse of a common building.
        var fx = castle ? root.AddComponent<MainCastleFX>() : root.AddComponent<BuildingFX>();
        fx.HitFX = catalog.HitEffect;
        if (!castle) fx.BuildingDestroyFX = catalog.CollapseEffect;

        var bar = BuildingLooks.Pivot(root, "Health Bar", new Vector3(0f, height + 0.45f, 0f));
        looks.HealthBarQuad(bar, MathF.Min(width, 1.6f) * 0.8f);
        bar.AddComponent<HealthBar>();

        behaviour(root, parts, height);
        return root;
    }

    /// <summary>What the kind's behaviour adds to a copy of its template: the component with its values and the parts it needs.</summary>
    static Action<GameObject, LookParts, float> Behaviour(GameEngine engine, BuildingCatalog catalog, BuildingLooks looks, BuildingValues v, Kind kind)
    {
        switch (v.Behaviour)
        {
            case CastleValues castle:
                return (root, _, height) =>
                {
                    var c = root.AddComponent<MainCastle>();
                    c.Init(castle);
                    // Looked up as the castle is made: the fighters are registered after the buildings.
                    c.Troops = castle.Troops.Select(id => Characters.Catalog?.Find(id)).OfType<PoolRecipe>().ToArray();
                    if (Upgrades.Catalog is { } upgrades) c.TroopUpgrades = new TroopUpgrades(upgrades);
                    AddProgressBar(root, looks, v, height);
                    var count = BuildingLooks.Pivot(root, "Troop Count", new Vector3(0f, height + 0.95f, 0f)).AddComponent<WorldLabel>();
                    count.FontSize = 30f;
                    count.Color = Palette.Text;
                    if (root.GetComponent<MainCastleFX>() is { } fx)
                    {
                        fx.FailExplosionFX = Effects.CastleFall(root, height * 0.5f);
                        fx.WinExplosionFX = Effects.Victory(root, height);
                        fx.CastleExplosionSfx = Sounds.Get(Sounds.CastleFall);
                        fx.PlayerLoseSfx = Sounds.Get(Sounds.Loss);
                        fx.PlayerWinSfx = Sounds.Get(Sounds.Win);
                    }
                };
            case TowerValues tower:
                var projectile = catalog.Projectile(tower.Projectile);
                var shot = kind.ShotSound;
                return (root, parts, _) =>
                {
                    ProjectileSpawnerBuilding t;
                    if (parts.Picture != null)
                    {
                        var animated = root.AddComponent<AnimatedProjectileBuilding>();
                        animated.AnimatedSprite = parts.Picture;
                        animated.IdleSprite = parts.IdlePicture;
                        animated.AttackSprite = parts.ActivePicture;
                        t = animated;
                    }
                    else t = root.AddComponent<ProjectileSpawnerBuilding>();
                    t.Init(tower);
                    t.TargetTag = TargetTag.Enemy;
                    t.RotatableMesh = parts.Head;
                    t.ProjectileSpawnPoint = parts.Muzzle;
                    t.ProjectileRecipe = projectile;
                    t.ShotSfx = shot != null ? Sounds.Get(shot) : null;
                };
            case GathererValues gatherer:
                return (root, _, height) =>
                {
                    root.AddComponent<GathererHut>().Init(gatherer);
                    AddProgressBar(root, looks, v, height);
                };
            case MeadValues mead:
                var buffs = BuffRecipe(engine, v.Id, mead);
                return (root, _, _) =>
                {
                    var hall = root.AddComponent<Mead>();
                    hall.Init(mead);
                    hall.BuffRecipe = buffs;
                };
            case VillagerValues villager:
                return (root, _, _) =>
                {
                    var house = root.AddComponent<Villager>();
                    house.Init(villager);
                    house.HealFX = catalog.HealEffect;
                };
            case FruitTreeValues tree:
                return (root, _, _) => root.AddComponent<FruitTree>().Init(tree);
            default:
                return (_, _, _) => { };
        }
    }

    /// <summary>A mead hall's buff: the damage factor and duration of the hall's values, its warm sparks fading as it ends.</summary>
    static PoolRecipe BuffRecipe(GameEngine engine, string hall, MeadValues mead)
    {
        string name = hall + " Buff";
        var template = engine.Templates.Register(name, () =>
        {
            var go = new GameObject(name);
            var buff = go.AddComponent<BerserkBuff>();
            buff.Init(mead);
            buff.DisposeDelay = Effects.BuffFadeSeconds;
            Effects.BuffAura(go);
            return go;
        });
        return new PoolRecipe { Name = name, PoolableTemplate = template, StartingPoolSize = 4 };
    }

    /// <summary>A pooled particle effect that plays as it comes out and goes back when its particles are done (the fighters' too).</summary>
    internal static PoolRecipe Effect(GameEngine engine, string name, Func<GameObject, ParticleSystem> look)
    {
        var template = engine.Templates.Register(name, () =>
        {
            var go = new GameObject(name);
            look(go);
            go.AddComponent<ParticlePoolable>();
            return go;
        });
        return new PoolRecipe { Name = name, PoolableTemplate = template, StartingPoolSize = 4, GrowsAhead = true };
    }

    /// <summary>A tower's projectile with its values: the arrow turns along its flight, the shell bursts over an area, the orb glows.</summary>
    static PoolRecipe RegisterProjectile(GameEngine engine, BuildingLooks looks, ProjectileValues p)
    {
        var template = engine.Templates.Register(p.Id, () =>
        {
            var go = new GameObject(p.Id);
            TrajectedProjectile projectile;
            ProjectileParts parts;
            switch (p.Id)
            {
                case BuildingValuesFile.CannonShell:
                    var shell = go.AddComponent<ExplosiveTrajectedProjectile>();
                    parts = looks.CannonShell(go);
                    shell.AreaRadius = p.BlastRadius;
                    shell.ExplosionFX = parts.Explosion;
                    projectile = shell;
                    break;
                case BuildingValuesFile.MageOrb:
                    projectile = go.AddComponent<RotatableTrajectedProjectile>();
                    parts = looks.MageOrb(go);
                    break;
                default:
                    projectile = go.AddComponent<RotatableTrajectedProjectile>();
                    parts = looks.Arrow(go);
                    break;
            }
            projectile.TargetReachDuration = p.FlightTime;
            projectile.DisposeDelay = p.DisposeDelay;
            projectile.TrajectoryHeight = p.ArcHeight;
            projectile.Mesh = parts.Mesh;
            projectile.Shadow = parts.Shadow;
            return go;
        });
        return new PoolRecipe { Name = p.Id, PoolableTemplate = template, StartingPoolSize = 4, GrowsAhead = true };
    }

    /// <summary>The bar over a building that fills towards its next action (a payout, a troop).</summary>
    static void AddProgressBar(GameObject root, BuildingLooks looks, BuildingValues v, float height)
    {
        var bar = BuildingLooks.Pivot(root, "Progress Bar", new Vector3(0f, height + 0.22f, 0f));
        looks.ProgressBarQuad(bar, MathF.Min(v.Footprint.X, 1.6f) * 0.7f);
        bar.AddComponent<ProgressBar>();
    }
}

/// <summary>The upgrade tracks as the castle asks them: the troop track's level, the damage and hit-point tracks' values.</summary>
sealed class TroopUpgrades(UpgradeCatalog upgrades) : ITroopUpgrades
{
    public int TroopLevel => upgrades.Troops.GetTroopIndex();
    public float TroopDamage => upgrades.Damage.GetDamage();
    public float TroopHealth => upgrades.HitPoints.GetHP();
}
