using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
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

/// <summary>
/// Builds the templates of the buildings: each a grid object with health, a collider on the building
/// layer reaching the top of its look, its look from <see cref="BuildingLooks"/>, the footprint
/// indicator and a health bar; each is a target of the enemies, with its priority and reach.
/// </summary>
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
        var looks = BuildingLooks.Of(engine);
        Add(engine, catalog, looks, BuildingValuesFile.MainCastle, looks.Castle, mergeable: false);
        Add(engine, catalog, looks, BuildingValuesFile.Wall, looks.Wall, mergeable: true);
        Add(engine, catalog, looks, BuildingValuesFile.ArcherTower, looks.ArcherTower, mergeable: true);
        catalog.Database.gridObjects.Add(catalog.Wall);
        catalog.Database.gridObjects.Add(catalog.ArcherTower);
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    static void Add(GameEngine engine, BuildingCatalog catalog, BuildingLooks looks, string id, Action<GameObject> look, bool mergeable)
    {
        var v = catalog.Values[id];
        var so = new GridObjectSO
        {
            Name = id,
            gridObjectName = v.Name,
            gridObjectDescription = v.Description,
            minMaxCardCount = v.CardCount,
        };
        var template = engine.Templates.Register(id, () => Create(so, v, looks, look, mergeable));
        so.gridObjectRecipe = new PoolRecipe { Name = id, poolableTemplate = template, startingPoolSize = 1 };
        catalog.Add(id, so);
    }

    /// <summary>A building's object tree: root with the grid object, health and collider; "Mesh" with the look; the footprint indicator; the health bar.</summary>
    static GameObject Create(GridObjectSO so, BuildingValues v, BuildingLooks looks, Action<GameObject> look, bool mergeable)
    {
        var root = new GameObject(v.Name) { Layer = GameLayers.Building };
        Draggable building = mergeable ? root.AddComponent<Mergeable>() : root.AddComponent<Draggable>();
        building.gridObjectSO = so;
        building.gridSize = v.Footprint;
        building.placeSfx = Sounds.Get(Sounds.Place);
        var health = root.AddComponent<HealthController>();
        health.maxHealth = v.HitPoints;

        var mesh = ObjectTrees.Child(root, "Mesh", Vector3.Zero);
        look(mesh);
        building.mesh = mesh.Transform;

        float width = v.Footprint.X, depth = v.Footprint.Y, height = BuildingLooks.Top(mesh);
        var collider = root.AddComponent<BoxColliderComponent>();
        collider.Size = new Vector3(width - 0.1f, height, depth - 0.1f);
        collider.Center = new Vector3(0f, height / 2f, 0f);

        // The indicator stands on the ground (y 0) while it shows; its picture floats just above the tiles.
        var indicator = ObjectTrees.Child(root, "Grid Indicator", Vector3.Zero);
        BuildingLooks.Footprint(ObjectTrees.Child(indicator, "Footprint", new Vector3(0f, 0.07f, 0f)), v.Footprint);
        indicator.SetActive(false);
        building.gridIndicator = indicator.Transform;

        var targetable = root.AddComponent<TargetableBuilding>();
        targetable.targetTag = TargetTag.Player;
        targetable.priority = v.TargetPriority;
        targetable.maxRangeSqr = v.TargetReach > 0f ? v.TargetReach * v.TargetReach : -1f;
        targetable.obstacleColl = collider;

        var bar = ObjectTrees.Child(root, "Health Bar", new Vector3(0f, height + 0.45f, 0f));
        looks.HealthBarQuad(bar, MathF.Min(width, 1.6f) * 0.8f);
        bar.AddComponent<HealthBar>();
        return root;
    }
}
