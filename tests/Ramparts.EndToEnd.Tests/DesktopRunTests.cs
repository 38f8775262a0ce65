/*
 * Runs the built program as a separate process and judges it from outside: by its exit code, state
 * file, screenshot, output streams and data folder. A windowed test starts its own virtual display
 * first, sends input while the game plays its fixed number of frames, then waits for the exit
 * before it reads any results. The headless and command line tests need no display. The using
 * declarations end the game before the display it draws on.
 */
using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The desktop program as a player (or a script) starts it.</summary>
public sealed class DesktopRunTests
{
    [WindowedFact]
    public void The_game_opens_its_window_takes_a_click_draws_and_exits_cleanly()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 240, extra: ["--scene", "2"]);
        game.FindWindow();
        game.ClickAt(100, 200);
        Assert.Equal(0, game.WaitForExit());

        var state = game.ReadState();
        Assert.Equal(2, state.GetProperty("scene").GetInt32());
        Assert.Equal(240, state.GetProperty("frame").GetInt32());
        var host = state.GetProperty("host");
        Assert.True(host.GetProperty("window").GetBoolean());
        // White space is stripped so that the check does not depend on how the JSON is laid out.
        Assert.Equal("[540,960]", host.GetProperty("screen").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        // The press reached the engine once, flipped to its bottom-left origin.
        Assert.Equal(1, host.GetProperty("presses").GetInt32());
        // The click went in at y 200 from the top, so in a window 960 high it arrives at 960 - 200
        // = 760. The ranges allow one pixel either way.
        var press = host.GetProperty("lastPress");
        Assert.InRange(press[0].GetSingle(), 99f, 101f);
        Assert.InRange(press[1].GetSingle(), 759f, 761f);

        var shot = game.ReadScreenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // A picture of a single colour would mean that nothing was drawn.
        Assert.True(shot.DistinctColours() > 1);
        Assert.True(Directory.Exists(game.DataDir));
    }

    [WindowedFact]
    public void The_level_waits_for_the_first_tap_under_its_prompt_and_the_prompt_is_gone_once_it_has_started()
    {
        // Both runs share this display; the idle game sits in its own using block so that it has
        // ended before the second one opens its window.
        using var x = new XvfbServer();
        // The prompt's white text under the currency counters, left of the pause button.
        static int PromptPixels(PngImage shot)
        {
            // Counts nearly white pixels in a strip 320 wide and 70 high. The second run expects
            // exactly none, so anything else this bright drawn there would fail the test as well.
            int n = 0;
            for (int py = 96; py < 166; py++)
                for (int px = 110; px < 430; px++)
                    if (shot[px, py] is { r: > 215, g: > 215, b: > 215 }) n++;
            return n;
        }

        using (var idle = GameProcess.StartGame(x.Display, frames: 90, extra: ["--scene", "2"]))
        {
            idle.FindWindow();
            Assert.Equal(0, idle.WaitForExit());
            // Ninety frames without a click must leave the level unstarted.
            Assert.False(idle.ReadState().GetProperty("levelActive").GetBoolean());
            Assert.True(PromptPixels(idle.ReadScreenshot()) > 200, "the white start prompt is drawn");
        }

        using var game = GameProcess.StartGame(x.Display, frames: 240, extra: ["--scene", "2"]);
        game.FindWindow();
        game.ClickAt(270, 480);
        Assert.Equal(0, game.WaitForExit());

        var state = game.ReadState();
        Assert.True(state.GetProperty("levelActive").GetBoolean());
        var shot = game.ReadScreenshot();
        // The ground and the grid fill the middle of the screen; the prompt has gone.
        Assert.True(shot.DistinctColours() > 10);
        Assert.Equal(0, PromptPixels(shot));
    }

    [WindowedFact]
    public void Gold_and_gems_show_at_the_top_and_gems_added_in_a_development_build_are_kept_by_the_next_run()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 150, extra: ["--scene", "2", "--dev"]);
        game.FindWindow();
        game.ClickAt(495, 48); // the gem counter's "+"
        Assert.Equal(0, game.WaitForExit());

        var state = game.ReadState();
        Assert.Equal((50, 100), (state.GetProperty("gold").GetInt32(), state.GetProperty("gems").GetInt32()));
        Assert.False(state.GetProperty("levelActive").GetBoolean()); // the button took the click, not the play area
        var shot = game.ReadScreenshot();
        // Single pixels inside the two icons are sampled, with loose colour ranges so that shading
        // does not matter. Moving or resizing the counters means moving these points.
        var coin = shot[50, 48];
        Assert.True(coin is { r: > 200, g: > 150, b: < 120 }, $"the gold coin at the top left, found {coin}");
        var gem = shot[405, 38];
        Assert.True(gem is { r: < 150, b: > 200 }, $"the gem at the top right, found {gem}");

        // The second run gets the first one's data folder and no click, so its gems come from what
        // was saved. It starts only after the first has exited.
        using var next = GameProcess.StartGame(display: null, frames: 10, extra: ["--scene", "2", "--headless", "--data-dir", game.DataDir]);
        Assert.Equal(0, next.WaitForExit(60000));
        Assert.Equal(100, next.ReadState().GetProperty("gems").GetInt32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void Without_a_usable_display_it_says_so_and_exits_with_an_error(string? display)
    {
        // Start passes just these arguments, without --headless, so the program has to try for a
        // window. One case gives it no display at all, the other a display name with no server
        // expected behind it.
        using var game = GameProcess.Start(["--frames", "5"], display);
        int code = game.WaitForExit(30000);
        Assert.Equal(1, code); // a clean error, not a crash (those end in 134 or 139)
        Assert.Contains("No usable display", game.StandardError);
        Assert.Contains("--headless", game.StandardError);
    }

    [WindowedFact]
    public void F12_saves_a_screenshot_into_the_data_folder_and_leaves_nothing_in_the_working_folder()
    {
        using var x = new XvfbServer();
        // The usual exit screenshot is turned off, so any PNG found afterwards comes from the key.
        using var game = GameProcess.StartGame(x.Display, frames: 240, screenshot: false);
        game.HoldKey("F12");
        // A second press must give a second file rather than overwrite the first, hence the count
        // of two below.
        game.HoldKey("F12");
        Assert.Equal(0, game.WaitForExit());

        Assert.Empty(Directory.GetFiles(game.Folder, "*.png"));
        var shots = Directory.GetFiles(game.DataDir, "screenshot*.png");
        Assert.Equal(2, shots.Length);
        Assert.All(shots, s => Assert.Equal((540, 960), (PngImage.Load(s).Width, PngImage.Load(s).Height)));
    }

    [Fact]
    public void Headless_runs_the_game_without_any_display_and_writes_its_state()
    {
        // With tutorialDone false the run counts as a player's first, which is what leads it into
        // the tutorial.
        using var game = GameProcess.StartGame(display: null, frames: 120, extra: ["--headless"], tutorialDone: false);
        Assert.Equal(0, game.WaitForExit(60000));
        var state = game.ReadState();
        Assert.Equal(120, state.GetProperty("frame").GetInt32());
        // A first run: through the entry scene into the tutorial level, whose tutorial has started it.
        Assert.Equal(2, state.GetProperty("scene").GetInt32());
        // The tutorial entry is in the state only while a tutorial exists in the scene, so reading
        // its step also proves that it is there.
        Assert.Equal(0, state.GetProperty("tutorial").GetProperty("step").GetInt32());
        Assert.True(state.GetProperty("levelActive").GetBoolean());
        Assert.False(state.GetProperty("host").GetProperty("window").GetBoolean());
        // The sound switch saved at the first scene is on disk once the program has ended.
        Assert.True(File.Exists(Path.Combine(game.DataDir, "prefs.json")));
    }

    [Fact]
    public void Content_files_whose_texts_no_string_can_hold_are_reported_by_name_and_the_game_plays_on()
    {
        // A copy of the program, every text of every content file beside it a lone surrogate escape.
        var built = Path.GetDirectoryName(GameProcess.GameDll)!;
        // The random suffix keeps runs from meeting in the same folder.
        var copy = Path.Combine(Path.GetTempPath(), "ramparts-e2e-program-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            // The whole program is copied with its folder structure because the damaged content
            // must lie beside the program that reads it, and the built files must stay intact for
            // the other tests.
            foreach (var file in Directory.GetFiles(built, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(built, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            // Only files with at least one text value are listed, since the others are left
            // unchanged and give nothing to report.
            var damaged = Directory.GetFiles(Path.Combine(copy, "content"), "*.json")
                .Where(f => File.ReadAllText(f).Contains(": \"")).Select(Path.GetFileName).ToArray();
            // Guards against an empty list, with which the loop and the check of the output would
            // pass without testing anything.
            Assert.Contains("buildings.json", damaged);
            foreach (var name in damaged)
            {
                var path = Path.Combine(copy, "content", name!);
                File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "\": \"[^\"]*\"", "\": \"\\ud800\""));
            }

            // Declared inside the try, so the process is disposed before the finally block deletes
            // the folder it runs from.
            using var game = GameProcess.StartGame(display: null, frames: 5, extra: ["--headless"], dll: Path.Combine(copy, Path.GetFileName(GameProcess.GameDll)));
            Assert.Equal(0, game.WaitForExit(60000));
            // Both streams are joined, so a report counts whichever one it was written to.
            var output = game.StandardOutput + game.StandardError;
            Assert.All(damaged, name => Assert.Contains("content/" + name, output));
            Assert.Equal(5, game.ReadState().GetProperty("frame").GetInt32());
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_once_and_the_game_plays_on()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "ramparts-e2e-blocker-" + Guid.NewGuid().ToString("N")[..12]);
        // A plain file in place of the parent folder makes creating the data folder fail whatever
        // rights the user has.
        File.WriteAllText(blocker, "a file where the data folder should be");
        try
        {
            using var game = GameProcess.Start(["--headless", "--frames", "30", "--data-dir", Path.Combine(blocker, "data")], display: null);
            Assert.Equal(0, game.WaitForExit(60000));
            // Thirty frames give the game time to repeat itself, yet only one line may report the
            // problem, and it must name the path.
            var reports = game.StandardError.Split('\n').Where(l => l.Contains("Progress cannot be saved: ")).ToArray();
            Assert.Single(reports);
            Assert.Contains(blocker, reports[0]);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void The_steering_demo_opens_by_its_scene_index_and_an_unknown_index_is_refused()
    {
        using (var demo = GameProcess.StartGame(display: null, frames: 60, extra: ["--headless", "--scene", "90"]))
        {
            Assert.Equal(0, demo.WaitForExit(60000));
            Assert.Equal(90, demo.ReadState().GetProperty("scene").GetInt32());
        }
        using var missing = GameProcess.Start(["--headless", "--frames", "5", "--scene", "77"], display: null);
        // An unknown scene ends with 2, the same code as a bad command line, and not with the 1 of
        // a missing display.
        Assert.Equal(2, missing.WaitForExit(30000));
        Assert.Contains("no scene with build index 77", missing.StandardError);
    }

    /// <summary>
    /// No display is given, so trying to open a window would end in exit code 1. Getting 2 or 0
    /// shows that the arguments were answered first. Help goes to standard output as a success;
    /// errors go to standard error and point to --help.
    /// </summary>
    [Theory]
    [InlineData(2, "--frames", "x")]
    [InlineData(2, "--no-such-option")]
    [InlineData(0, "--help")]
    public void Command_line_answers_come_before_any_window(int exitCode, params string[] args)
    {
        using var game = GameProcess.Start(args, display: null);
        Assert.Equal(exitCode, game.WaitForExit(30000));
        if (exitCode == 0) Assert.Contains("--data-dir DIR", game.StandardOutput);
        else Assert.Contains("--help", game.StandardError);
    }
}
