using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The battle demo in the real window.</summary>
public sealed class BattleDemoTests
{
    /// <summary>Enemies wear red to purple, troops blue; the roofs are blue too, so troops are counted below the fortress, where no roof is.</summary>
    static (int Red, int Blue) SideColours(PngImage shot, int fromY)
    {
        int red = 0, blue = 0;
        for (int y = fromY; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (r > 110 && r > 2 * g && r > 1.6f * b) red++;
                if (b > 110 && b > 1.5f * r && b > 1.2f * g) blue++;
            }
        return (red, blue);
    }

    [WindowedFact]
    public void Battle_demo_draws_both_sides_fighting_round_the_fortress_and_its_state_counts_the_kills()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 420, extra: ["--scene", "91"]);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain("did not compile", game.StandardError);

        var state = game.ReadState();
        Assert.Equal(91, state.GetProperty("scene").GetInt32());
        // Kept at 320 and 200: the fallen of the last frame come back in the next.
        Assert.InRange(state.GetProperty("enemies").GetInt32(), 308, 320);
        Assert.InRange(state.GetProperty("troops").GetInt32(), 188, 200);
        int kills = state.GetProperty("kills").GetInt32();
        Assert.True(kills > 0, "nobody was killed");
        Assert.True(state.GetProperty("gold").GetInt32() > 50, "the kills paid no gold");
        Assert.True(state.GetProperty("buildings").GetArrayLength() >= 55, "the fortress is mostly standing");

        var shot = game.ReadScreenshot();
        // The grid's south rim, the troops holding it and the enemies storming it fill the bottom third.
        var (red, blue) = SideColours(shot, fromY: shot.Height * 7 / 10);
        Assert.True(red > 1000, $"only {red} pixels in the enemies' colours");
        Assert.True(blue > 200, $"only {blue} pixels in the troops' colours");
    }
}
