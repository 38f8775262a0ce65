using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Scenes.Demos;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game;

/// <summary>
/// The game's entry point for hosts: registers shaders, scenes and templates with the engine and
/// says which scene opens first. The desktop program and the tests both start the game through here.
/// </summary>
public static class RampartsGame
{
    /// <summary>Build index of the scene the game opens with: the entry scene.</summary>
    public static int FirstScene => SceneIndex.Entry;

    /// <summary>
    /// Starts making, on worker threads, what the game makes once a process and every launch needs
    /// soon: the built-in content, the interface's pictures, the figures' meshes, the sounds, the save
    /// records' JSON. Whoever needs one first takes it when it is done (or makes it, when it has not
    /// started), so the game is the same with or without this; a host calls it at launch, before
    /// anything else, to have them ready sooner. The task ends when everything is made, with the
    /// faults of what could not be.
    /// </summary>
    public static Task Prepare() => Task.Run(PrepareOnWorkers);

    static Task PrepareOnWorkers()
    {
        // The first ones are needed first: the content while the game is configured, the rest once the first scene opens.
        var made = ReadBuiltInContent();
        made.AddRange(BuildingIcons.PaintAhead());
        made.Add(Task.Run(() => _ = CurrencyIcons.Gold));
        made.Add(Task.Run(() => _ = CurrencyIcons.Gem));
        made.Add(Task.Run(PaintInterfacePictures));
        made.Add(Task.Run(BuildFigures));
        made.Add(Task.Run(SaveUtility.PrepareRecords));
        SoundClips.Load();
        return Task.WhenAll(made);
    }

    /// <summary>The pictures of the level's and the home screen's interface, painted once a process.</summary>
    static void PaintInterfacePictures()
    {
        _ = CardArt.RerollAvailable;
        _ = CardArt.RerollDisabled;
        _ = CityIcons.Ready;
        _ = CityIcons.Locked;
        _ = Icons.SparkIcon;
        _ = Icons.CloseMark;
        _ = Icons.TickMark;
        _ = Icons.DamageIcon;
        _ = Icons.HealthIcon;
        _ = Icons.TroopIcon;
        _ = RaidLooks.Raider;
        _ = TutorialLooks.PointingHand;
    }

    /// <summary>Every figure kind's meshes in its own colours, and the villagers'.</summary>
    static void BuildFigures()
    {
        foreach (var kind in Enum.GetValues<FigureKind>())
        {
            Figures.Mesh(kind);
            Figures.CoarseMesh(kind);
        }
        Figures.Mesh(FigureKind.Spearman, CityLooks.VillagerColors);
        Figures.CoarseMesh(FigureKind.Spearman, CityLooks.VillagerColors);
    }

    /// <summary>The built-in content files, the larger ones a worker each, in the order the game is configured with them.</summary>
    static List<Task> ReadBuiltInContent() =>
    [
        Task.Run(() => _ = BuildingValuesFile.Defaults),
        Task.Run(() => _ = CharacterValuesFile.Defaults),
        Task.Run(() => _ = WaveValuesFile.Defaults),
        Task.Run(() => _ = UpgradeValuesFile.Defaults),
        Task.Run(() =>
        {
            _ = CityValuesFile.Defaults;
            _ = RaidValuesFile.Defaults;
            _ = PlayerHandlesFile.Defaults;
            _ = LevelValuesFile.Defaults;
            _ = CardValuesFile.Defaults;
        }),
    ];

    public static void Configure(GameEngine engine)
    {
        GameLayers.RegisterNames(engine);
        engine.Shaders.Register(HealthBarShader.Definition);
        engine.Shaders.Register(ProgressBarShader.Definition);
        engine.Shaders.Register(FigureShader.Definition);
        engine.Shaders.Register(ShadowShader.Definition);
        engine.Shaders.Register(ToonShader.Definition);
        var buildings = Buildings.Register(engine);
        var characters = Characters.Register(engine, buildings);
        Waves.Register(engine, characters.FindEnemy);
        Badges.Register(engine);
        CurrencyIcons.Register(engine);
        CurrencyBar.Register(engine);
        CardPanel.Register(engine);
        BattleHud.Register(engine);
        Icons.Register(engine);
        Upgrades.Register(engine);
        GizmoMeshes.Register(engine);
        Cities.Register(engine);
        HomePopups.Register(engine);
        Raids.Register(engine);
        EndPopups.Register(engine);
        Levels.Register(engine);
        HomeScene.Register(engine);
        SteeringDemoScene.Register(engine, SceneIndex.SteeringDemo);
        BattleDemoScene.Register(engine, SceneIndex.BattleDemo);
        CrowdScene.Register(engine);
        FigureGalleryScene.Register(engine);
        ProfileScene.Register(engine);
        EntryScene.Register(engine);
        TestScenes.Register(engine);
        SaveProblemNotice.Watch(engine);
        LogConsole.Create(engine);
    }

    /// <summary>
    /// Opens the scene with build index <paramref name="buildIndex"/> as the first of the run: the
    /// entry scene as a player meets it, or another scene directly, with the entry scene's lasting
    /// objects made first (reports, version check, loading screen) and nothing to lead away from it.
    /// False when there is no such scene.
    /// </summary>
    public static bool OpenScene(GameEngine engine, int buildIndex)
    {
        if (!engine.Scenes.HasScene(buildIndex)) return false;
        if (buildIndex != SceneIndex.Entry) EntryScene.CreateServices(engine);
        return engine.Scenes.LoadScene(buildIndex);
    }

    /// <summary>A small summary of the running game, for hosts to write at exit: see <see cref="StateSummary.Describe"/>.</summary>
    public static Dictionary<string, object?> DescribeState(GameEngine engine) => StateSummary.Describe(engine);
}
