/*
 * Clicks through the log console in a real window and judges the result from the state the game
 * leaves behind, in one test from a screenshot pixel too. Each test starts the game twice: a
 * two-frame headless run tells where the controls are, then a windowed run on a private Xvfb
 * display takes clicks at those pixels. Both runs use the same scene and the --dev switch, so that
 * positions found in the first hold in the second. The windowed game ends by its own frame count,
 * and its state is read only after that exit.
 */
using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;
using Ramparts.Game.Content.Templates;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The development build's log console opened with the mouse in the real window.</summary>
public sealed class LogConsoleWindowTests
{
    [WindowedFact]
    public void The_log_button_opens_the_console_with_the_games_lines_and_the_frame_counter()
    {
        using var x = new XvfbServer();
        (int x, int y) open;
        using (var look = GameProcess.StartGame(null, frames: 2, extra: new[] { "--scene", "2", "--headless", "--dev" }))
        {
            Assert.Equal(0, look.WaitForExit());
            open = PauseMenuTests.ButtonAt(look.ReadState(), LogConsole.ShowButtonName);
        }

        // The 200 frames are the whole life of the window: finding it and clicking must be over
        // before they run out.
        using var game = GameProcess.StartGame(x.Display, frames: 200, extra: new[] { "--scene", "2", "--dev" });
        game.FindWindow();
        game.ClickAt(open.x, open.y);
        Assert.Equal(0, game.WaitForExit());
        var console = game.ReadState().GetProperty("console");

        Assert.True(console.GetProperty("shown").GetBoolean());
        var texts = console.GetProperty("texts").EnumerateArray().Select(t => t.GetString()!).ToArray();
        Assert.Equal(texts.Length, console.GetProperty("lines").GetInt32());
        Assert.Contains(texts, t => t.StartsWith("[Log] : Window open:"));
        Assert.Matches(@"^\d+$", console.GetProperty("fps").GetString());
        Assert.Matches(@"^\d+\.\d\dms$", console.GetProperty("frameTime").GetString());

        // The list's dark backdrop over the green field, right of the button.
        var shot = game.ReadScreenshot();
        var (r, g, b, _) = shot[shot.Width * 3 / 4, shot.Height / 2];
        Assert.True(g < 90 && r < 60, $"the console's backdrop should be drawn (found {r}, {g}, {b})");
    }

    /// <summary>A control of the state file's list, shown or not: the window pixel of its centre, and its row.</summary>
    static ((int x, int y) at, JsonElement row) Control(JsonElement state, string name)
    {
        // Single throws when the name is missing or listed twice, so a renamed control stops the
        // test here and not at a click on a wrong pixel.
        var row = state.GetProperty("controls").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);
        var s = row.GetProperty("screen");
        return ((s[0].GetInt32(), s[1].GetInt32()), row);
    }

    [WindowedFact]
    public void Once_lines_have_printed_the_clear_button_and_a_type_toggle_take_their_clicks()
    {
        using var x = new XvfbServer();
        (int x, int y) open, clear, warnings;
        using (var look = GameProcess.StartGame(null, frames: 2, extra: new[] { "--scene", "2", "--headless", "--dev" }))
        {
            Assert.Equal(0, look.WaitForExit());
            var state = look.ReadState();
            open = PauseMenuTests.ButtonAt(state, LogConsole.ShowButtonName);
            clear = Control(state, LogConsole.ClearButtonName).at;
            warnings = Control(state, "Warnings Toggle").at;
        }

        // Twice the frames of the other test, since three clicks and 1.1 s of waiting have to fit
        // in before the game exits.
        using var game = GameProcess.StartGame(x.Display, frames: 400, extra: new[] { "--scene", "2", "--dev" });
        game.FindWindow();
        game.ClickAt(open.x, open.y);
        Thread.Sleep(800); // the list fades in, the start's lines printed in it
        game.ClickAt(clear.x, clear.y);
        Thread.Sleep(300);
        game.ClickAt(warnings.x, warnings.y);
        Assert.Equal(0, game.WaitForExit());
        var after = game.ReadState();

        var texts = after.GetProperty("console").GetProperty("texts").EnumerateArray().Select(t => t.GetString()!).ToArray();
        // The other test finds this line in the console, so its absence here shows that the clear
        // click took effect.
        Assert.DoesNotContain(texts, t => t.StartsWith("[Log] : Window open:"));
        Assert.False(Control(after, "Warnings Toggle").row.GetProperty("on").GetBoolean(), "the Warnings toggle should be off");
    }
}
