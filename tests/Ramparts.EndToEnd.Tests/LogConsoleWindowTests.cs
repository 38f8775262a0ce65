using Ramparts.EndToEnd.Tests.Harness;
using Ramparts.Game.Content;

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
}
