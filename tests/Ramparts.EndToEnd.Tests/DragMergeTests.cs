using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>Dragging a building onto an equal one with the mouse, in the real window.</summary>
[TakesLong]
public sealed class DragMergeTests
{
    /// <summary>The walls of a level's state summary (the sound test drags them too).</summary>
    internal static List<JsonElement> Walls(JsonElement state) =>
        state.GetProperty("buildings").EnumerateArray().Where(b => b.GetProperty("kind").GetString() == "Wall").ToList();

    internal static (int x, int y) ScreenOf(JsonElement building)
    {
        var s = building.GetProperty("screen");
        return ((int)MathF.Round(s[0].GetSingle()), (int)MathF.Round(s[1].GetSingle()));
    }

    [WindowedFact]
    public void Dropping_a_wall_onto_the_other_wall_merges_them()
    {
        using var x = new XvfbServer();

        // Where the two walls stand on screen, as the game itself projects them.
        List<JsonElement> walls;
        // A run left with a fortress built, two walls in its front row.
        Action<string> fortress = data => GameProcess.SaveBuildings(data, GameProcess.Fortress);
        using (var look = GameProcess.StartGame(x.Display, frames: 30, extra: ["--scene", "2"], prepareData: fortress))
        {
            look.FindWindow();
            Assert.Equal(0, look.WaitForExit());
            walls = Walls(look.ReadState());
        }
        Assert.Equal(2, walls.Count);
        Assert.All(walls, w => Assert.Equal(0, w.GetProperty("mergeLevel").GetInt32()));
        var from = ScreenOf(walls[0]);
        var to = ScreenOf(walls[1]);
        var target = walls[1].GetProperty("cells").GetRawText();

        using var game = GameProcess.StartGame(x.Display, frames: 900, extra: ["--scene", "2"], prepareData: fortress);
        game.FindWindow();
        game.DragFromTo(from.x, from.y, to.x, to.y);
        Assert.Equal(0, game.WaitForExit());

        var after = Walls(game.ReadState());
        var merged = Assert.Single(after);
        Assert.Equal(1, merged.GetProperty("mergeLevel").GetInt32());
        Assert.Equal(target, merged.GetProperty("cells").GetRawText());
    }
}
