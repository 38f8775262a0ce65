using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Content;

/// <summary>
/// The building kinds of one engine: their data assets, pool recipes and templates, with the
/// designer values of content/buildings.json. Made by <see cref="Buildings.Register"/>.
/// </summary>
public sealed class BuildingCatalog
{
    readonly Dictionary<string, GridObjectSO> byId = new(StringComparer.Ordinal);

    internal BuildingCatalog(IReadOnlyDictionary<string, BuildingValues> values) => Values = values;

    public IReadOnlyDictionary<string, BuildingValues> Values { get; }
    public GridObjectSO MainCastle => byId[BuildingValuesFile.MainCastle];
    public GridObjectSO Wall => byId[BuildingValuesFile.Wall];
    public GridObjectSO ArcherTower => byId[BuildingValuesFile.ArcherTower];
    /// <summary>The kinds that cards are drawn from; the list position is the saved building index.</summary>
    public GridObjectDatabaseSO Database { get; } = new() { Name = "Buildings" };

    /// <summary>The kind with that id, or null (logged) for an id the game does not have.</summary>
    public GridObjectSO? Find(string id)
    {
        if (byId.TryGetValue(id, out var so)) return so;
        Debug.LogError($"There is no building kind \"{id}\".");
        return null;
    }

    internal void Add(string id, GridObjectSO so) => byId[id] = so;
}

/// <summary>Builds the templates of the buildings: low-poly shapes in the palette, a collider on the building layer, health and a health bar; each is a target of the enemies.</summary>
public static class Buildings
{
    sealed class Registered { public BuildingCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static BuildingCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    /// <summary>Reads the designer values (or the built-in ones) and registers a template per building with the engine.</summary>
    public static BuildingCatalog Register(GameEngine engine, string? valuesPath = null)
    {
        var values = BuildingValuesFile.Load(valuesPath ?? BuildingValuesFile.DefaultPath, engine.Log);
        var catalog = new BuildingCatalog(values);
        Add(engine, catalog, BuildingValuesFile.MainCastle, BuildCastle, mergeable: false);
        Add(engine, catalog, BuildingValuesFile.Wall, BuildWall, mergeable: true);
        Add(engine, catalog, BuildingValuesFile.ArcherTower, BuildArcherTower, mergeable: true);
        catalog.Database.gridObjects.Add(catalog.Wall);
        catalog.Database.gridObjects.Add(catalog.ArcherTower);
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    static void Add(GameEngine engine, BuildingCatalog catalog, string id, Action<GameObject, BuildingValues, Looks> look, bool mergeable)
    {
        var v = catalog.Values[id];
        var so = new GridObjectSO
        {
            Name = id,
            gridObjectName = v.Name,
            gridObjectDescription = v.Description,
            minMaxCardCount = v.CardCount,
        };
        // The engine's own materials: a tween of one of them must not recolour another engine's buildings.
        var looks = engine.State.Get<Looks>();
        var template = engine.Templates.Register(id, () => Create(so, v, looks, look, mergeable));
        so.gridObjectRecipe = new PoolRecipe { Name = id, poolableTemplate = template, startingPoolSize = 1 };
        catalog.Add(id, so);
    }

    /// <summary>A building's object tree: root with the grid object, health and collider; "Mesh" with the look; the footprint indicator; the health bar.</summary>
    static GameObject Create(GridObjectSO so, BuildingValues v, Looks looks, Action<GameObject, BuildingValues, Looks> look, bool mergeable)
    {
        var root = new GameObject(v.Name) { Layer = GameLayers.Building };
        Draggable building = mergeable ? root.AddComponent<Mergeable>() : root.AddComponent<Draggable>();
        building.gridObjectSO = so;
        building.gridSize = v.Footprint;
        building.placeSfx = Sounds.Get(Sounds.Place);
        var health = root.AddComponent<HealthController>();
        health.maxHealth = v.HitPoints;

        var mesh = ObjectTrees.Child(root, "Mesh", Vector3.Zero);
        look(mesh, v, looks);
        building.mesh = mesh.Transform;

        float width = v.Footprint.X, depth = v.Footprint.Y, height = TopOf(v.Id);
        var collider = root.AddComponent<BoxColliderComponent>();
        collider.Size = new Vector3(width - 0.1f, height, depth - 0.1f);
        collider.Center = new Vector3(0f, height / 2f, 0f);

        // The indicator stands on the ground (y 0) while it shows; its picture floats just above the tiles.
        var indicator = ObjectTrees.Child(root, "Grid Indicator", Vector3.Zero);
        var footprint = ObjectTrees.Child(indicator, "Footprint", new Vector3(0f, 0.07f, 0f));
        footprint.Transform.LocalRotation = FlatOnGround;
        var sprite = footprint.AddComponent<SpriteRenderer>();
        sprite.Sprite = ContentSprites.Outline;
        sprite.Width = width - 0.04f;
        sprite.Height = depth - 0.04f;
        indicator.SetActive(false);
        building.gridIndicator = indicator.Transform;

        var targetable = root.AddComponent<TargetableBuilding>();
        targetable.targetTag = TargetTag.Player;
        targetable.priority = v.TargetPriority;
        targetable.maxRangeSqr = v.TargetReach > 0f ? v.TargetReach * v.TargetReach : -1f;
        targetable.obstacleColl = collider;

        ObjectTrees.HealthBar(root, height + 0.45f, MathF.Min(width, 1.6f) * 0.8f, 0.13f, looks.HealthBar);
        return root;
    }

    /// <summary>Height of the building's top, which its collider reaches.</summary>
    static float TopOf(string id) => id switch
    {
        BuildingValuesFile.MainCastle => 2.2f,
        BuildingValuesFile.ArcherTower => 2.15f,
        _ => 0.95f,
    };

    /// <summary>A sprite lying on the ground: the sprite's plane turned to face up.</summary>
    public static readonly Quaternion FlatOnGround = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    // ---- looks ----------------------------------------------------------------------------

    static void BuildWall(GameObject mesh, BuildingValues v, Looks looks)
    {
        ObjectTrees.Shape(mesh, "Block", Meshes.Cube, looks.Stone, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        ObjectTrees.Shape(mesh, "Cap", Meshes.Cube, looks.DarkStone, new Vector3(0f, 0.74f, 0f), new Vector3(0.94f, 0.08f, 0.94f));
        foreach (var (x, z) in Corners(0.33f))
            ObjectTrees.Shape(mesh, "Merlon", Meshes.Cube, looks.Stone, new Vector3(x, 0.86f, z), new Vector3(0.2f, 0.18f, 0.2f));
    }

    static void BuildArcherTower(GameObject mesh, BuildingValues v, Looks looks)
    {
        ObjectTrees.Shape(mesh, "Tower", Looks.Frustum(0.4f, 0.32f), looks.Stone, new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1.4f, 1f));
        ObjectTrees.Shape(mesh, "Platform", Looks.Frustum(0.42f, 0.42f), looks.DarkStone, new Vector3(0f, 1.47f, 0f), new Vector3(1f, 0.14f, 1f));
        ObjectTrees.Shape(mesh, "Window", Meshes.Cube, looks.Shadow, new Vector3(0f, 1.05f, -0.33f), new Vector3(0.12f, 0.25f, 0.04f));
        ObjectTrees.Shape(mesh, "Roof", Looks.Frustum(0.48f, 0f), looks.Roof, new Vector3(0f, 1.85f, 0f), new Vector3(1f, 0.62f, 1f));
    }

    static void BuildCastle(GameObject mesh, BuildingValues v, Looks looks)
    {
        ObjectTrees.Shape(mesh, "Keep", Meshes.Cube, looks.Stone, new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f));
        ObjectTrees.Shape(mesh, "Keep Roof", Looks.Frustum(0.95f, 0f, 4), looks.Roof, new Vector3(0f, 1.6f, 0f), new Vector3(1f, 0.8f, 1f), yaw: 45f);
        ObjectTrees.Shape(mesh, "Gate", Meshes.Cube, looks.Shadow, new Vector3(0f, 0.28f, -0.71f), new Vector3(0.42f, 0.56f, 0.04f));
        foreach (var (x, z) in Corners(0.7f))
        {
            ObjectTrees.Shape(mesh, "Corner Tower", Looks.Frustum(0.3f, 0.27f), looks.Stone, new Vector3(x, 0.8f, z), new Vector3(1f, 1.6f, 1f));
            ObjectTrees.Shape(mesh, "Corner Roof", Looks.Frustum(0.36f, 0f), looks.Roof, new Vector3(x, 1.85f, z), new Vector3(1f, 0.5f, 1f));
        }
        ObjectTrees.Shape(mesh, "Flag Pole", Meshes.Cube, looks.DarkStone, new Vector3(0f, 2.15f, 0f), new Vector3(0.04f, 0.5f, 0.04f));
        ObjectTrees.Shape(mesh, "Flag", Meshes.Cube, looks.Gold, new Vector3(0.14f, 2.3f, 0f), new Vector3(0.26f, 0.16f, 0.02f));
    }

    static (float x, float z)[] Corners(float d) => new[] { (-d, -d), (d, -d), (-d, d), (d, d) };

    /// <summary>The materials every building of one engine shares, and the meshes shared by all.</summary>
    sealed class Looks
    {
        public readonly Material Stone = new(color: Palette.Stone) { Name = "Stone" };
        public readonly Material DarkStone = new(color: new Color(0.68f, 0.63f, 0.55f)) { Name = "Dark Stone" };
        public readonly Material Roof = new(color: Palette.Roof) { Name = "Roof" };
        public readonly Material Gold = new(color: Palette.Gold) { Name = "Gold" };
        public readonly Material Shadow = new(color: new Color(0.22f, 0.18f, 0.16f)) { Name = "Opening" };
        public readonly Material HealthBar = ObjectTrees.HealthBarMaterial(new Color(0.35f, 0.85f, 0.3f));

        // Meshes never change once built, so one set serves every engine.
        static readonly Dictionary<(float, float, int), Mesh> frusta = new();

        public static Mesh Frustum(float bottom, float top, int segments = 12)
        {
            lock (frusta)
            {
                if (!frusta.TryGetValue((bottom, top, segments), out var mesh))
                    frusta[(bottom, top, segments)] = mesh = Meshes.CreateFrustum(bottom, top, segments);
                return mesh;
            }
        }
    }
}
