/*
 * Plays one raid through the real window and checks what the game reports afterwards. A short
 * headless run first yields the pixel position of every control, and the windowed run then clicks
 * those positions blind, paced only by sleeps. State and logs are read after the game has been
 * stopped and has exited.
 */
using Ramparts.EndToEnd.Tests.Harness;
using Ramparts.Game.Content.Templates;

namespace Ramparts.EndToEnd.Tests;

/// <summary>A raid in the real window of a development build (15 seconds): started, waited out and collected with the mouse.</summary>
[TakesLong]
public sealed class RaidWindowTests
{
    const string Scene = "85";

    [WindowedFact]
    public void Raid_started_waited_out_and_collected_adds_its_gems()
    {
        using var x = new XvfbServer();
        Dictionary<string, (int X, int Y)> at;
        using (var look = GameProcess.StartGame(null, frames: 2, extra: new[] { "--headless", "--scene", Scene, "--dev" }))
        {
            Assert.Equal(0, look.WaitForExit());
            at = ProfileTests.Layout(look.ReadState());
        }
        // A name missing from the headless layout throws here, so that run must also list controls
        // of popups still closed.
        void Click(GameProcess game, string name, int settleMs = 800)
        {
            game.ClickAt(at[name].X, at[name].Y);
            Thread.Sleep(settleMs);
        }

        using var game = GameProcess.StartGame(x.Display, frames: 100_000, extra: new[] { "--scene", Scene, "--dev" }, screenshot: false);
        game.FindWindow();
        Click(game, Raids.ButtonName);
        Click(game, Raids.StartName);
        Click(game, "Close " + Raids.RaidName);
        // With the two 800 ms settles after the start press, about 17.6 seconds pass before the
        // popup is reopened.
        Thread.Sleep(16_000);                             // the development build's raid of 15 seconds
        Click(game, Raids.ButtonName);
        Click(game, Raids.CollectName, 2500);             // and the gems fly in
        game.Stop();
        Assert.Equal(0, game.WaitForExit());

        var state = game.ReadState();
        Assert.Equal(40, state.GetProperty("gems").GetInt32());
        Assert.Equal("idle", state.GetProperty("raid").GetString());
        // No click closes the reopened popup, so collecting must close it.
        Assert.Equal(0, state.GetProperty("popups").GetArrayLength());
        Assert.Contains("GameEvents | RaidStarted", game.StandardOutput + game.StandardError);
        Assert.Contains("GameEvents | RaidRewardCollected", game.StandardOutput + game.StandardError);
    }
}
