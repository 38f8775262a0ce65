using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;
using Ramparts.Game.Content.Templates;

namespace Ramparts.EndToEnd.Tests;

/// <summary>Opening the level's pause menu with the mouse, seeing it drawn, and closing it, in the real window.</summary>
public sealed class PauseMenuTests
{
    /// <summary>The window pixel of the centre of the button a press would reach, by name, from a state file.</summary>
    internal static (int x, int y) ButtonAt(JsonElement state, string name)
    {
        var button = state.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);
        var s = button.GetProperty("screen");
        return (s[0].GetInt32(), s[1].GetInt32());
    }

    static string[] Shown(JsonElement state) =>
        state.GetProperty("popups").EnumerateArray().Select(p => p.GetString()!).ToArray();

    /// <summary>The menu's navy panel in the middle of the window, against the green of the field behind it.</summary>
    static bool PanelDrawn(PngImage shot)
    {
        var (r, g, b, _) = shot[shot.Width / 2, shot.Height / 2 - 150];
        return b > r + 20 && b > g + 20 && r < 60;
    }

    [WindowedFact]
    public void The_pause_button_opens_the_menu_and_resume_closes_it()
    {
        using var x = new XvfbServer();

        // Where the pause button is, as the game itself lays it out.
        (int x, int y) pause, resume;
        using (var look = GameProcess.StartGame(null, frames: 2, extra: new[] { "--scene", "2", "--headless" }))
        {
            Assert.Equal(0, look.WaitForExit());
            pause = ButtonAt(look.ReadState(), PauseMenu.ButtonName);
        }

        using (var open = GameProcess.StartGame(x.Display, frames: 150, extra: ["--scene", "2"]))
        {
            open.FindWindow();
            open.ClickAt(pause.x, pause.y);
            Assert.Equal(0, open.WaitForExit());
            var state = open.ReadState();
            Assert.Equal(new[] { "PausePopup" }, Shown(state));
            Assert.True(PanelDrawn(open.ReadScreenshot()), "the menu's panel should be drawn in the middle");
            resume = ButtonAt(state, PauseMenu.ResumeName);
        }

        using var game = GameProcess.StartGame(x.Display, frames: 240, extra: ["--scene", "2"]);
        game.FindWindow();
        game.ClickAt(pause.x, pause.y);
        Thread.Sleep(800); // the menu fades in and takes presses once it is fully there
        game.ClickAt(resume.x, resume.y);
        Assert.Equal(0, game.WaitForExit());
        var after = game.ReadState();
        Assert.Empty(Shown(after));
        Assert.False(PanelDrawn(game.ReadScreenshot()), "the menu should be gone");
        Assert.Equal(2, after.GetProperty("host").GetProperty("presses").GetInt32());
    }
}
