using Ramparts.Engine;

namespace Ramparts.Game;

/// <summary>
/// The game's entry point for hosts: registers scenes and templates with the engine and says
/// which scene opens first. The desktop program and the tests both start the game through here.
/// </summary>
public static class RampartsGame
{
    /// <summary>Build index of the scene the game opens with.</summary>
    public static int FirstScene => 0;

    public static void Configure(GameEngine engine)
    {
        engine.Scenes.Register(0, "Entry", () => { });
    }

    /// <summary>A small summary of the running game, written by hosts at exit (scene, level state, ...).</summary>
    public static Dictionary<string, object?> DescribeState(GameEngine engine) => new()
    {
        ["scene"] = engine.Scenes.ActiveScene.BuildIndex,
        ["frame"] = engine.Clock.FrameCount,
    };
}
