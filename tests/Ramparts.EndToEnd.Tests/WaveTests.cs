using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>Waves played with the mouse in the real window: one of the tutorial level, and the whole first level from the home screen.</summary>
public sealed class WaveTests
{
    /// <summary>The tutorial level, opened directly.</summary>
    static readonly string[] Level = ["--scene", "2"];

    /// <summary>The wave button's window pixel (540 × 960): at the bottom centre, 95 pixels up.</summary>
    const int StartX = 270, StartY = 865;

    /// <summary>
    /// The battle bar's fill at 540 × 960: 390 pixels wide and 22 high around 205 pixels down, the
    /// player's blue from the left and the enemies' red from the right. Nothing shows through it.
    /// </summary>
    static (int Blue, int Red) BarColours(PngImage shot)
    {
        int blue = 0, red = 0;
        for (int y = 198; y <= 212; y++)
            for (int x = 80; x <= 460; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (b > 200 && r < 100) blue++;
                if (r > 180 && g < 90 && b < 90) red++;
            }
        return (blue, red);
    }

    static float Distance(JsonElement position) => MathF.Sqrt(position[0].GetSingle() * position[0].GetSingle() + position[1].GetSingle() * position[1].GetSingle());

    static void StartTheWave(GameProcess game)
    {
        game.FindWindow();
        game.ClickAt(270, 480); // the first tap starts the level
        Thread.Sleep(300);
        game.ClickAt(StartX, StartY);
    }

    /// <summary>Window pixels (540 × 960) of the home screen's play button and of the win popup's continue button.</summary>
    const int PlayX = 270, PlayY = 680, ContinueX = 270, ContinueY = 635;

    static bool Saved(GameProcess game, string file, string text)
    {
        try { return File.ReadAllText(Path.Combine(game.DataDir, file)).Contains(text); }
        catch (IOException) { return false; }
    }

    static void WaitFor(Func<bool> condition, int timeoutMs, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"{what} did not happen within {timeoutMs} ms.");
            Thread.Sleep(100);
        }
    }

    [WindowedFact]
    public void The_first_level_is_played_from_home_with_the_mouse_every_wave_won_and_home_then_shows_the_next_level_and_the_gems()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 1_000_000, screenshot: false);
        game.FindWindow();
        Thread.Sleep(500);
        game.ClickAt(PlayX, PlayY);
        WaitFor(() => Saved(game, "ResumeData.orvix", "\"levelIndex\":2"), 10000, "The run's record");
        Thread.Sleep(2500);                       // behind the loading screen the level opens
        game.ClickAt(270, 480);                   // the first tap starts it
        Thread.Sleep(300);

        // Each wave's button as soon as it is offered, until the level is won: the count of levels won is saved then.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Saved(game, "LevelStatus.orvix", "\"currentLevel\":1"))
        {
            Assert.True(clock.Elapsed.TotalSeconds < 240, "the level was not won within 240 s");
            Assert.False(game.HasExited, game.StandardError);
            game.ClickAt(StartX, StartY);
            Thread.Sleep(1000);
        }
        Thread.Sleep(1000);                       // the win popup folds open
        game.ClickAt(ContinueX, ContinueY);
        Thread.Sleep(4000);                       // home behind the loading screen
        game.Stop();
        Assert.Equal(0, game.WaitForExit());

        var state = game.ReadState();
        Assert.Equal(1, state.GetProperty("scene").GetInt32());
        Assert.Equal(1, state.GetProperty("currentLevel").GetInt32());
        Assert.Equal(1, state.GetProperty("levelIndex").GetInt32());
        Assert.Equal(10, state.GetProperty("gems").GetInt32());
        Assert.Empty(state.GetProperty("popups").EnumerateArray());
        Assert.Contains(state.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "Play Button");
        Assert.Empty(Directory.GetFiles(game.DataDir, "*esumeData*"));
    }

    [WindowedFact]
    public void A_wave_started_with_the_mouse_brings_enemies_in_around_the_battlefield_and_ends_once_the_towers_have_shot_them()
    {
        using var x = new XvfbServer();

        // A moment into the wave: its first enemies walk in from the spawn circle.
        using (var look = GameProcess.StartGame(x.Display, frames: 240, extra: Level))
        {
            StartTheWave(look);
            Assert.Equal(0, look.WaitForExit());
            var state = look.ReadState();
            Assert.True(state.GetProperty("waveActive").GetBoolean());
            Assert.Equal(0, state.GetProperty("waveIndex").GetInt32());
            Assert.True(state.GetProperty("enemiesSpawned").GetInt32() >= 1);
            var enemies = state.GetProperty("enemyPositions").EnumerateArray().ToList();
            Assert.NotEmpty(enemies);
            Assert.All(enemies, e => Assert.InRange(Distance(e), 4f, 14.5f));

            // The wave's panel has come in under the counters, and the bar weighs the sides.
            var shot = look.ReadScreenshot();
            var (r, g, b, _) = shot[160, 110];
            Assert.True(b > r + 20 && b > g + 20 && r < 60, $"no navy panel under the counters: {(r, g, b)}");
            var (blue, red) = BarColours(shot);
            Assert.True(blue > 1500 && red > 100, $"the battle bar shows {blue} blue and {red} red pixels");
        }

        // Left to the towers standing on the grid, the wave ends once they have shot its enemies, and the next is kept for the run.
        using var game = GameProcess.StartGame(x.Display, frames: 1080, extra: Level);
        StartTheWave(game);
        Assert.Equal(0, game.WaitForExit());
        var after = game.ReadState();
        Assert.False(after.GetProperty("waveActive").GetBoolean());
        Assert.Equal(1, after.GetProperty("waveIndex").GetInt32());
        Assert.Equal(2, after.GetProperty("enemiesSpawned").GetInt32());
        Assert.Equal(0, after.GetProperty("enemies").GetInt32());
        Assert.Contains(after.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "Start Wave");
        Assert.Equal("{\"waveIndex\":1}", File.ReadAllText(Path.Combine(game.DataDir, "_resumeData_WaveData.orvix")));

        // The level opened again goes on with the second wave.
        using var next = GameProcess.StartGame(display: null, frames: 10, extra: ["--headless", "--data-dir", game.DataDir, .. Level]);
        Assert.Equal(0, next.WaitForExit(60000));
        Assert.Equal(1, next.ReadState().GetProperty("waveIndex").GetInt32());
    }
}
