using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The finished cities browsed and their tax collected with the mouse in the real window.</summary>
public sealed class CityTests
{
    /// <summary>The right arrow's and the collect button's window pixels (540 × 960): the arrow halfway up at the side, the button low in the city panel.</summary>
    const int RightArrowX = 485, ArrowY = 432, CollectX = 270, CollectY = 863;

    [WindowedFact]
    public void City_browsing_shows_the_finished_cities_and_a_due_tax_is_collected_into_the_counter()
    {
        using var x = new XvfbServer();
        // Two cities finished by earlier wins, and a run two waves in with its fortress built (no
        // card is selected, so the arrows show): the first tax is due.
        var data = Path.Combine(Path.GetTempPath(), "ramparts-e2e-city-" + Guid.NewGuid().ToString("N")[..12]);
        GameProcess.SaveBuildings(data, GameProcess.Fortress);
        File.WriteAllText(Path.Combine(data, "CityIndex.orvix"), "{\"finishedCityCount\":2}");
        File.WriteAllText(Path.Combine(data, "_resumeData_WaveData.orvix"), "{\"waveIndex\":2}");
        try
        {
            using var game = GameProcess.StartGame(x.Display, frames: 600, extra: ["--scene", "2", "--data-dir", data]);
            game.FindWindow();
            game.ClickAt(RightArrowX, ArrowY); // back from the base to city 2, the latest
            Thread.Sleep(1500);
            game.ClickAt(RightArrowX, ArrowY); // and on to city 1
            Thread.Sleep(1500);
            game.ClickAt(CollectX, CollectY);
            Assert.Equal(0, game.WaitForExit());

            var state = game.ReadState();
            Assert.Equal(2, state.GetProperty("finishedCities").GetInt32());
            Assert.Equal(0, state.GetProperty("cityShown").GetInt32());
            var taxes = state.GetProperty("cityTaxes").EnumerateArray().ToList();
            Assert.Equal(2, taxes.Count);
            // City 1's 50 gold came in; the next is three waves off. City 2's 100 are still to collect.
            Assert.Equal(50 + 50, state.GetProperty("gold").GetInt32());
            Assert.Equal(3, taxes[0].GetProperty("wavesLeft").GetInt32());
            Assert.False(taxes[0].GetProperty("collectable").GetBoolean());
            Assert.True(taxes[1].GetProperty("collectable").GetBoolean());
            Assert.Contains("{\"lastClaimWaves\":[2,-1,-1]}", File.ReadAllText(Path.Combine(data, "_resumeData_tax_claim.orvix")));

            // The city fills the screen: its sandy square, not the battlefield's grid.
            var shot = game.ReadScreenshot();
            int sand = 0;
            for (int py = 450; py < 650; py += 4)
                for (int px = 150; px < 390; px += 4)
                {
                    var (r, g, b, _) = shot[px, py];
                    if (r > 170 && g > 140 && b < 130 && r > b + 50) sand++;
                }
            Assert.True(sand > 500, $"only {sand} sandy pixels in the middle of the city");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
