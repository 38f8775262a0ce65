using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;
using static Ramparts.EndToEnd.Tests.WaveTests;

namespace Ramparts.EndToEnd.Tests;

/// <summary>Waves of the tutorial level played with the mouse in the real window, the game followed through its state file.</summary>
[TakesLong]
public sealed class WaveTests
{
    /// <summary>
    /// The battle bar's fill at 540 × 960: 390 pixels wide and 22 high around 205 pixels down, the
    /// player's blue from the left and the enemies' red from the right. Nothing shows through it.
    /// </summary>
    internal static (int Blue, int Red) BarColours(PngImage shot)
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

    internal static float Distance(JsonElement position) => MathF.Sqrt(position[0].GetSingle() * position[0].GetSingle() + position[1].GetSingle() * position[1].GetSingle());

    internal static readonly string[] FollowState = ["--state-every", "6"];

    internal static void Press(GameProcess game, JsonElement windowPixel, int holdMs = 80) =>
        game.ClickAt(windowPixel[0].GetInt32(), windowPixel[1].GetInt32(), holdMs);

    internal static bool Ready(JsonElement state, string button) =>
        state.TryGetProperty(button, out var b) && b.ValueKind == JsonValueKind.Object
        && b.GetProperty("shown").GetBoolean() && b.GetProperty("settled").GetBoolean();

    internal static List<JsonElement> Cards(JsonElement state) => state.GetProperty("cards").EnumerateArray().ToList();
    internal static List<JsonElement> Buildings(JsonElement state) => state.GetProperty("buildings").EnumerateArray().ToList();
    internal static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;

    /// <summary>The window pixel of the ground amid these cells: the mean of their centres' pixels.</summary>
    internal static (int X, int Y) Amid(JsonElement state, params (int X, int Z)[] cells)
    {
        var pixels = state.GetProperty("gridCells").EnumerateArray()
            .Where(c => cells.Contains((c.GetProperty("cell")[0].GetInt32(), c.GetProperty("cell")[1].GetInt32())))
            .Select(c => c.GetProperty("screen")).ToList();
        Assert.Equal(cells.Length, pixels.Count);
        return ((int)pixels.Average(p => p[0].GetInt32()), (int)pixels.Average(p => p[1].GetInt32()));
    }

    /// <summary>Taps the middle of the field, which starts the level, and presses the start button once it has slid in.</summary>
    internal static void StartTheWave(GameProcess game)
    {
        game.FindWindow();
        game.ClickAt(270, 480);
        var state = game.WaitForState("the start button in", s => Ready(s, "startButton"));
        Press(game, state.GetProperty("startButton").GetProperty("screen"));
    }

    /// <summary>The window pixel of a button a press reaches now, from the state summary's "buttons"; null when there is none.</summary>
    internal static JsonElement? Button(JsonElement state, string name) =>
        state.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("name").GetString() == name)
            .Select(b => (JsonElement?)b.GetProperty("screen")).FirstOrDefault();

    internal static bool Shown(JsonElement state, string popup) => state.GetProperty("popups").EnumerateArray().Any(p => p.GetString() == popup);

    [WindowedFact]
    public void The_first_level_is_played_from_home_with_the_mouse_every_wave_won_and_home_then_shows_the_next_level_and_the_gems()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 1_000_000, extra: FollowState, screenshot: false);
        game.FindWindow();

        // Through the entry scene to the home screen ("Level 1"), and Play.
        var state = game.WaitForState("the home screen", s => s.GetProperty("scene").GetInt32() == 1 && !s.TryGetProperty("loadingProgress", out _)
            && Button(s, "Play Button") != null);
        Assert.Equal(0, state.GetProperty("currentLevel").GetInt32());
        Press(game, Button(state, "Play Button")!.Value);

        // The castle from its card, then a building from the first offer (a tower when one is offered).
        state = game.WaitForState("the castle card at rest", s => s.GetProperty("scene").GetInt32() == 2
            && Cards(s) is [var c] && Kind(c) == "MainCastle" && c.GetProperty("settled").GetBoolean(), 60000);
        var middle = Amid(state, (-1, 0), (-1, 1), (0, 0), (0, 1));
        game.ClickAt(middle.X, middle.Y, holdMs: 300);
        state = game.WaitForState("the castle built and both buttons in",
            s => Buildings(s).Any(b => Kind(b) == "MainCastle") && Ready(s, "rerollButton") && Ready(s, "startButton"));
        Press(game, state.GetProperty("rerollButton").GetProperty("screen"));
        state = game.WaitForState("an offer at rest", s => Cards(s).Count == 3 && Cards(s).All(c => c.GetProperty("settled").GetBoolean()) && Ready(s, "rerollButton"));
        var offer = Cards(state);
        var card = offer.FirstOrDefault(c => Kind(c).EndsWith("Tower", StringComparison.Ordinal), offer[0]);
        string kind = Kind(card);
        Press(game, card.GetProperty("screen"));
        state = game.WaitForState($"the {kind} card selected", s => Cards(s).Any(c => Kind(c) == kind && c.GetProperty("selected").GetBoolean()));
        var cell = Amid(state, (1, -1));
        game.ClickAt(cell.X, cell.Y, holdMs: 300);
        state = game.WaitForState($"a {kind} built", s => Buildings(s).Count(b => Kind(b) != "MainCastle") == 1 && Ready(s, "startButton"));

        // Every wave started with its button as soon as it is in, until the level is won.
        for (int wave = 1; !Shown(state, "WinPopup"); wave++)
        {
            Assert.True(wave <= 3, "the tutorial level has three waves");
            Press(game, state.GetProperty("startButton").GetProperty("screen"));
            game.WaitForState($"wave {wave} running", s => s.GetProperty("waveActive").GetBoolean() || Shown(s, "WinPopup"));
            state = game.WaitForState($"wave {wave} won", s => Shown(s, "WinPopup") && Button(s, "Continue") != null || Ready(s, "startButton") && !s.GetProperty("waveActive").GetBoolean(), 120000);
        }
        Press(game, Button(state, "Continue")!.Value);

        // Home again, with the next level's number and the win's gems.
        state = game.WaitForState("home again", s => s.GetProperty("scene").GetInt32() == 1 && !s.TryGetProperty("loadingProgress", out _)
            && Button(s, "Play Button") != null, 60000);
        game.Stop();
        Assert.Equal(0, game.WaitForExit());
        state = game.ReadState();
        Assert.Equal(1, state.GetProperty("currentLevel").GetInt32());
        Assert.Equal(1, state.GetProperty("levelIndex").GetInt32());
        Assert.Equal(10, state.GetProperty("gems").GetInt32());
        Assert.Empty(state.GetProperty("popups").EnumerateArray());
        Assert.Empty(Directory.GetFiles(game.DataDir, "*esumeData*"));
    }

}

/// <summary>A wave of the tutorial level in the real window: enemies come in and the towers on the grid shoot them.</summary>
[TakesLong]
public sealed class WaveFightTests
{
    [WindowedFact]
    public void A_wave_started_with_the_mouse_brings_enemies_in_around_the_battlefield_and_ends_once_the_towers_have_shot_them()
    {
        using var x = new XvfbServer();
        Action<string> fortress = data => GameProcess.SaveBuildings(data, GameProcess.Fortress);

        // A moment into the wave (about 3 s once the buttons have slid in): its first enemies walk in from the spawn circle.
        using (var look = GameProcess.StartGame(x.Display, frames: 420, extra: [.. FollowState, "--scene", "2"], prepareData: fortress))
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
        using var game = GameProcess.StartGame(x.Display, frames: 1200, extra: [.. FollowState, "--scene", "2"], prepareData: fortress);
        StartTheWave(game);
        Assert.Equal(0, game.WaitForExit());
        var after = game.ReadState();
        Assert.False(after.GetProperty("waveActive").GetBoolean());
        Assert.Equal(1, after.GetProperty("waveIndex").GetInt32());
        Assert.Equal(2, after.GetProperty("enemiesSpawned").GetInt32());
        Assert.Equal(0, after.GetProperty("enemies").GetInt32());
        Assert.True(Ready(after, "startButton"));
        Assert.Equal("{\"waveIndex\":1}", File.ReadAllText(Path.Combine(game.DataDir, "_resumeData_WaveData.orvix")));

        // The level opened again goes on with the second wave.
        using var next = GameProcess.StartGame(display: null, frames: 10, extra: ["--scene", "2", "--headless", "--data-dir", game.DataDir]);
        Assert.Equal(0, next.WaitForExit(60000));
        Assert.Equal(1, next.ReadState().GetProperty("waveIndex").GetInt32());
    }

}

/// <summary>A wave of the tutorial level fought by a defence built from cards with the mouse in the real window.</summary>
[TakesLong]
public sealed class BuiltDefenceTests
{
    /// <summary>Where each kind wanted is built: a tower in front of the castle, a wall beside it, a hut behind.</summary>
    static readonly (string Kind, int X, int Z)[] _plan = [("Tower", 1, -1), ("Wall", -1, -1), ("GathererHut", -2, 1)];

    static bool Fits(string wanted, string kind) => wanted == "Tower" ? kind.EndsWith("Tower", StringComparison.Ordinal) : kind == wanted;

    [WindowedFact]
    public void Wave_fought_by_a_castle_tower_wall_and_hut_built_from_cards_with_the_mouse_hurts_and_kills_its_enemies_and_the_hut_pays()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 100_000, extra: [.. FollowState, "--scene", "2", "--dev"], screenshot: false);
        game.FindWindow();

        // A new run offers the castle card, already selected: a press held on the grid's middle places the castle and starts the level.
        var state = game.WaitForState("the castle card at rest", s => Cards(s) is [var c] && Kind(c) == "MainCastle" && c.GetProperty("settled").GetBoolean());
        Assert.True(Cards(state)[0].GetProperty("selected").GetBoolean());
        var middle = Amid(state, (-1, 0), (-1, 1), (0, 0), (0, 1));
        game.ClickAt(middle.X, middle.Y, holdMs: 300);
        state = game.WaitForState("the castle built and both buttons in",
            s => Buildings(s).Any(b => Kind(b) == "MainCastle") && Ready(s, "rerollButton") && Ready(s, "startButton"));
        Assert.Empty(Cards(state));
        Assert.Equal(10, state.GetProperty("rerollPrice").GetInt32());

        // Reroll until a tower, a wall and a hut have each been placed from a card; the development build's "+" tops the gold up.
        var cheat = state.GetProperty("controls").EnumerateArray().Where(c => c.GetProperty("name").GetString() == "Cheat")
            .OrderBy(c => c.GetProperty("screen")[0].GetInt32()).First().GetProperty("screen");
        var todo = _plan.ToList();
        for (int rerolls = 0; todo.Count > 0; rerolls++)
        {
            Assert.True(rerolls < 25, $"after {rerolls} rerolls still no card for {string.Join(", ", todo.Select(t => t.Kind))}");
            int price = state.GetProperty("rerollPrice").GetInt32(), gold = state.GetProperty("gold").GetInt32();
            if (gold < price)
            {
                Press(game, cheat);
                state = game.WaitForState("the gold topped up", s => s.GetProperty("gold").GetInt32() > gold);
            }
            Press(game, state.GetProperty("rerollButton").GetProperty("screen"));
            state = game.WaitForState("a new offer at rest", s => s.GetProperty("rerollPrice").GetInt32() == price + 5
                && Cards(s).Count == 3 && Cards(s).All(c => c.GetProperty("settled").GetBoolean()) && Ready(s, "rerollButton"));
            var offer = Cards(state);
            int index = offer.FindIndex(c => todo.Any(t => Fits(t.Kind, Kind(c))));
            if (index < 0) continue;
            var step = todo.First(t => Fits(t.Kind, Kind(offer[index])));
            string kind = Kind(offer[index]);

            Press(game, offer[index].GetProperty("screen"));
            state = game.WaitForState($"the {kind} card selected", s => Cards(s).Any(c => Kind(c) == kind && c.GetProperty("selected").GetBoolean()));
            var cell = Amid(state, (step.X, step.Z));
            game.ClickAt(cell.X, cell.Y, holdMs: 300);
            state = game.WaitForState($"a {kind} on ({step.X}, {step.Z})", s => Buildings(s).Any(b => Kind(b) == kind
                && b.GetProperty("cells")[0][0].GetInt32() == step.X && b.GetProperty("cells")[0][1].GetInt32() == step.Z) && Ready(s, "rerollButton"));
            // The first placement sent the offer's other cards away.
            Assert.All(Cards(state), c => Assert.Equal(kind, Kind(c)));
            todo.Remove(step);
        }

        Press(game, state.GetProperty("startButton").GetProperty("screen"));
        state = game.WaitForState("the wave running", s => s.GetProperty("waveActive").GetBoolean());
        Assert.Empty(Cards(state));
        // Hurt enemies seen while it runs, then kills, the defence's blows and the hut's pay by the time the wave is over.
        game.WaitForState("an enemy hurt", s => s.GetProperty("enemyHealth").EnumerateArray().Any(h => h[0].GetSingle() < h[1].GetSingle()), 60000);
        var over = game.WaitForState("the wave won", s => !s.GetProperty("waveActive").GetBoolean(), 90000);
        Assert.Equal(1, over.GetProperty("waveIndex").GetInt32());
        Assert.True(over.GetProperty("kills").GetInt32() >= 1);
        Assert.Contains(Buildings(over), b => Kind(b) == "GathererHut" && b.GetProperty("payouts").GetInt32() >= 1);
        // The castle's troops meet the first wave's two grunts out by the grid's edge, often before the tower can reach them.
        Assert.True(Buildings(over).Any(b => Kind(b).EndsWith("Tower", StringComparison.Ordinal) && b.GetProperty("shots").GetInt32() >= 1)
            || over.GetProperty("troops").GetInt32() >= 3, "neither the tower nor the castle's troops fought the wave");
        game.Stop();
        Assert.Equal(0, game.WaitForExit());
    }
}
