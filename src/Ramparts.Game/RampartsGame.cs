using Ramparts.Engine;
using Ramparts.Game.Content;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game;

/// <summary>
/// The game's entry point for hosts: registers scenes and templates with the engine and says
/// which scene opens first. The desktop program and the tests both start the game through here.
/// </summary>
public static class RampartsGame
{
    /// <summary>Build index of the scene the game opens with (the tutorial level until the entry scene exists).</summary>
    public static int FirstScene => SceneIndex.TutorialLevel;

    public static void Configure(GameEngine engine)
    {
        engine.Scenes.Register(SceneIndex.TutorialLevel, "Tutorial Level", LevelScene.Build);
    }

    /// <summary>A small summary of the running game, written by hosts at exit (scene, level state, ...).</summary>
    public static Dictionary<string, object?> DescribeState(GameEngine engine)
    {
        var state = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.ActiveScene.BuildIndex,
            ["frame"] = engine.Clock.FrameCount,
        };
        if (GameManager.instance is { } manager)
        {
            state["levelActive"] = manager.isLevelActive;
            state["levelSuccessful"] = manager.isLevelSuccessful;
        }
        return state;
    }
}
