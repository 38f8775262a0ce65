using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>A wave of the tutorial level played with the mouse in the real window.</summary>
public sealed class WaveTests
{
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

    [WindowedFact]
    public void A_wave_started_with_the_mouse_brings_enemies_in_around_the_battlefield_and_ends_once_the_towers_have_shot_them()
    {
        using var x = new XvfbServer();

        // A moment into the wave: its first enemies walk in from the spawn circle.
        using (var look = GameProcess.StartGame(x.Display, frames: 240))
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
        using var game = GameProcess.StartGame(x.Display, frames: 1080);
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
        using var next = GameProcess.StartGame(display: null, frames: 10, extra: ["--headless", "--data-dir", game.DataDir]);
        Assert.Equal(0, next.WaitForExit(60000));
        Assert.Equal(1, next.ReadState().GetProperty("waveIndex").GetInt32());
    }
}
