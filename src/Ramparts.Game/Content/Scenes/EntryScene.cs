using Ramparts.Engine;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content.Scenes;

/// <summary>
/// The scene the game starts in (build index 0): the title on the loading screen's navy, and the
/// objects that live for the whole run: <see cref="EntrySceneHandler"/>, which leads the player on
/// once the analytics SDK has started, the SDK's <see cref="SDKInitializer"/>, the reports of
/// <see cref="GameEvents"/>, the version check of <see cref="GameVersionHandler"/> and the
/// <see cref="SceneLoader"/> with its loading screen.
/// </summary>
public static class EntryScene
{
    public const string SceneName = "Entry";

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneIndex.Entry, SceneName, Build);

    static void Build()
    {
        var splash = InterfaceParts.ScreenCanvas("Splash");
        LoadingScreen.Backdrop(splash.Transform);
        new GameObject("Entry Scene Handler").AddComponent<EntrySceneHandler>();
        BuildServices();
    }

    /// <summary>
    /// The entry scene's lasting objects but its handler, for a scene opened directly (tools, tests,
    /// --scene N): its reports, version check and loading screen work as on the player's road, and
    /// nothing leads away from it. Objects that exist already are not made again.
    /// </summary>
    public static void CreateServices(GameEngine engine) => engine.Build(BuildServices);

    // In the entry scene's order: the SDK's initializer, the reports, the version check, the loader.
    static void BuildServices()
    {
        if (SDKInitializer.Instance == null) new GameObject("SDK Initializer").AddComponent<SDKInitializer>();
        if (GameEvents.Instance == null) new GameObject("Game Events").AddComponent<GameEvents>();
        if (GameVersionHandler.Instance == null) new GameObject("Game Version Handler").AddComponent<GameVersionHandler>();
        if (SceneLoader.Instance == null) LoadingScreen.Build();
    }
}
