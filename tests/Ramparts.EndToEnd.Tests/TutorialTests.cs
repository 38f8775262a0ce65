using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The first run's tutorial, played with the mouse in the real window from a fresh data folder.</summary>
[TakesLong]
public sealed class TutorialTests
{
    /// <summary>Long enough for the entry scene to start the stand-in SDK and load the tutorial level behind its screen.</summary>
    const int StartUpMs = 3000;

    static (int X, int Y) Pixel(JsonElement p) => (p[0].GetInt32(), p[1].GetInt32());

    static JsonElement Tutorial(JsonElement state) => state.GetProperty("tutorial");

    static int Step(JsonElement state) => Tutorial(state).GetProperty("step").GetInt32();

    /// <summary>Starts the game as a player does, on <paramref name="dataDir"/> (a fresh one when null), and waits for the level.</summary>
    static GameProcess Launch(XvfbServer x, string? dataDir)
    {
        var extra = dataDir == null ? Array.Empty<string>() : new[] { "--data-dir", dataDir };
        var game = GameProcess.StartGame(x.Display, frames: 100_000, extra: extra, screenshot: false, tutorialDone: false);
        game.FindWindow();
        Thread.Sleep(StartUpMs);
        return game;
    }

    static JsonElement Quit(GameProcess game)
    {
        game.Stop();
        Assert.Equal(0, game.WaitForExit());
        return game.ReadState();
    }

    static void Click(GameProcess game, (int X, int Y) at, int settleMs = 1200)
    {
        game.ClickAt(at.X, at.Y);
        Thread.Sleep(settleMs);
    }

    [WindowedFact]
    public void The_Tutorial_played_with_the_mouse_resumes_where_it_was_left_ends_finished_and_the_next_start_skips_it()
    {
        using var x = new XvfbServer();

        // Where the tutorial wants its buildings, as the game reports it headless on a fresh folder.
        (int X, int Y) castle, tower;
        List<(int X, int Y)> walls;
        using (var look = GameProcess.StartGame(null, frames: 150, extra: ["--headless"], tutorialDone: false))
        {
            Assert.Equal(0, look.WaitForExit(60000));
            var state = look.ReadState();
            Assert.Equal(2, state.GetProperty("scene").GetInt32());
            Assert.Equal(0, Step(state));
            castle = Pixel(Tutorial(state).GetProperty("castleSpot"));
            tower = Pixel(Tutorial(state).GetProperty("towerSpot"));
            walls = Tutorial(state).GetProperty("wallCells").EnumerateArray().Select(Pixel).ToList();
        }

        // The castle on its spot; quit with the tutorial at its first reroll.
        using var first = Launch(x, null);
        Click(first, castle);
        var afterCastle = Quit(first);
        Assert.Equal(1, Step(afterCastle));
        var reroll = Pixel(afterCastle.GetProperty("rerollButton").GetProperty("screen"));

        // The next start resumes there: the reroll brings the wall step's cards; quit again.
        using var second = Launch(x, first.DataDir);
        Click(second, reroll, settleMs: 2000);
        var afterReroll = Quit(second);
        Assert.Equal(2, Step(afterReroll));
        var cards = afterReroll.GetProperty("cards").EnumerateArray().Select(c => Pixel(c.GetProperty("screen"))).ToList();
        Assert.Equal(3, cards.Count);

        // Resumed at the walls: the wall card, the row dragged, the reroll, a tower card and its spot.
        using var third = Launch(x, first.DataDir);
        Click(third, cards[1], settleMs: 500);
        third.DragFromTo(walls[0].X, walls[0].Y, walls[^1].X, walls[^1].Y, steps: 16, stepMs: 70);
        Thread.Sleep(800);
        Click(third, reroll, settleMs: 2000);
        Click(third, cards[0], settleMs: 500);
        Click(third, tower, settleMs: 800);
        var done = Quit(third);
        Assert.False(done.TryGetProperty("tutorial", out _), "the tutorial is gone once finished");
        var kinds = done.GetProperty("buildings").EnumerateArray().Select(b => b.GetProperty("kind").GetString()).ToList();
        Assert.Equal(walls.Count, kinds.Count(k => k == "Wall"));
        Assert.Single(kinds, k => k == "MainCastle");
        Assert.Single(kinds, k => k == "ArcherTower");
        Assert.Contains("\"tutorialIndex\":10", File.ReadAllText(Path.Combine(first.DataDir, "GameplayTutorial.orvix")));

        // A second start goes on to the home screen, reporting no second start of the tutorial level.
        using var again = GameProcess.StartGame(null, frames: 150, extra: ["--headless", "--data-dir", first.DataDir], tutorialDone: false);
        Assert.Equal(0, again.WaitForExit(60000));
        Assert.Equal(1, again.ReadState().GetProperty("scene").GetInt32());
        var events = File.ReadAllLines(Path.Combine(first.DataDir, "analytics.jsonl"));
        Assert.Single(events, e => e.Contains("\"game_started\""));
        Assert.Single(events, e => e.Contains("TutorialFinished"));
        Assert.Equal(3, events.Count(e => e.Contains("game_launched:False")));
    }
}
