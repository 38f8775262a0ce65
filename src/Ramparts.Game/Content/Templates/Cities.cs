using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Interface.Cities;

namespace Ramparts.Game.Content.Templates;

/// <summary>The finished cities of one engine: the values of content/cities.json, the tax table, and the templates of the villager and of each layout.</summary>
public sealed class CityCatalog
{
    internal CityCatalog(CityFileValues values, Template villager, IReadOnlyList<Template> layouts)
    {
        Values = values;
        Taxes = new CityIncome(values.Taxes) { Name = "City Taxes" };
        Villager = villager;
        Layouts = layouts;
    }

    public CityFileValues Values { get; }
    public CityIncome Taxes { get; }
    public Template Villager { get; }
    /// <summary>One template per entry of <see cref="CityLayouts.All"/>, in its order.</summary>
    public IReadOnlyList<Template> Layouts { get; }
}

/// <summary>
/// The cities around a level: <see cref="Register"/> reads their values and registers the
/// templates; <see cref="AddToLevel"/> puts the camera rig on the level's camera (the live base's
/// virtual camera and the brain) and the <see cref="CityManager"/> with one city per finishable
/// city, each with its spawner, layout and camera.
/// </summary>
public static class Cities
{
    public const string VillagerTemplate = "City Villager";
    public const string LayoutTemplatePrefix = "City ";
    /// <summary>The live base's camera priority: above a hidden city's 0, below a shown one's.</summary>
    public const int BasePriority = 10;
    /// <summary>The sprite variants a villager may wear (the figure shader has four).</summary>
    static readonly int[] _villagerVariants = [0, 1, 2, 3];

    sealed class Registered { public CityCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static CityCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    public static CityCatalog Register(GameEngine engine, string? valuesPath = null)
    {
        var values = CityValuesFile.Load(valuesPath ?? CityValuesFile.DefaultPath, engine.Log);
        var villager = engine.Templates.Register(VillagerTemplate, () => BuildVillager(values.Villagers));
        var layouts = CityLayouts.All
            .Select(layout => engine.Templates.Register(LayoutTemplatePrefix + layout.Name, () => BuildLayout(layout)))
            .ToList();
        var catalog = new CityCatalog(values, villager, layouts);
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    static GameObject BuildLayout(CityLayout layout)
    {
        var root = new GameObject(layout.Name);
        CityLayouts.Build(root, layout, CityLooks.Of(GameEngine.Current));
        return root;
    }

    /// <summary>A villager: its agent and wandering on the root, the figure (a spearman's build in plain clothes, with a staff) and its clips on "Mesh".</summary>
    static GameObject BuildVillager(CityVillagerValues v)
    {
        var root = new GameObject("Villager");
        root.AddComponent<NavAgent>();
        var villager = root.AddComponent<CityVillager>();
        villager.MoveSpeed = v.MoveSpeed;
        villager.WanderDistance = v.WanderDistance;
        villager.IdleDuration = v.IdleDuration;
        villager.VillagerSpriteIndexes = _villagerVariants;
        var holder = BuildingLooks.Pivot(root, "Mesh", Vector3.Zero);
        var figure = Figures.Add(holder, FigureKind.Spearman, CityLooks.VillagerColors);
        figure.GameObject.AddComponent<BakedAnimator>().Animations = new BakedAnimationSet
        {
            Name = "Villager Clips",
            StartingIndex = CityVillager.IdleClip,
            Material = Figures.Material,
            Data = [new(2.4f), new(Math.Clamp(1.3f / v.MoveSpeed, 0.4f, 1.8f))],
        };
        return root;
    }

    /// <summary>
    /// The level's cities: level entry <paramref name="levelEntry"/> starts the layouts at its own
    /// place in the list, so neighbouring levels differ. Without <see cref="Register"/> (a bare
    /// test scene) the level has no cities and its camera stays as it is.
    /// </summary>
    public static CityManager? AddToLevel(Camera camera, int levelEntry)
    {
        if (Catalog is not { } catalog) return null;
        camera.GameObject.AddComponent<CameraBrain>();
        var baseCam = new GameObject("Base Camera");
        baseCam.Transform.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
        var live = baseCam.AddComponent<VirtualCamera>();
        live.Priority = BasePriority;
        live.FieldOfView = camera.FieldOfView;

        var root = new GameObject("Cities");
        var manager = root.AddComponent<CityManager>();
        int layouts = catalog.Layouts.Count;
        for (int i = 0; i < CityManager.MaxCity - 1; i++)
        {
            var centre = CityLayouts.Centre(i);
            var city = new GameObject($"City {i + 1}");
            city.Transform.SetParent(root.Transform, worldPositionStays: false);
            city.Transform.LocalPosition = centre;
            var spawner = city.AddComponent<CitySpawner>();
            spawner.CityHolder = city.Transform;
            spawner.CityTemplate = catalog.Layouts[((i + levelEntry) % layouts + layouts) % layouts];
            spawner.VillagerTemplate = catalog.Villager;
            spawner.VillagerCount = catalog.Values.Villagers.Count;

            var cam = new GameObject("City Camera");
            cam.Transform.SetParent(city.Transform, worldPositionStays: false);
            var (position, rotation) = CityLayouts.CameraPose(centre);
            cam.Transform.SetPositionAndRotation(position, rotation);
            var virtualCamera = cam.AddComponent<VirtualCamera>();
            virtualCamera.FieldOfView = camera.FieldOfView;
        }
        return manager;
    }
}
