/*
 * Runs a level through LevelRun, opened with one level already won, and presses its buttons by
 * tapping their screen positions. xUnit builds a new instance for each test case, so each has its
 * own engine and data folder, released by Dispose. One test spends gold, plants a wave record and
 * restarts through the pause menu, then compares the level with values read at the start. The
 * other triggers a win or a fall and presses pause at several points of the end sequence.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Interface.GameplayCanvas;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Tests.Interface;

namespace Ramparts.Game.Tests.Levels;

/// <summary>The pause button and its menu in a level under way, pressed as a player does.</summary>
public sealed class LevelPauseTests : IDisposable
{
    readonly LevelRun _run = new(levelsWon: 1);

    public void Dispose() => _run.Dispose();

    HeadlessHost Host => _run.Host;
    static BuildingCardPanel Panel => BuildingCardPanel.Instance!;
    static int Placed => Panel.GetComponent<BuildingSpawner>()!.CurrentBuildings.Count;

    /// <summary>
    /// Single throws unless exactly one button has the name, so a missing button fails the test
    /// instead of passing as an ignored press.
    /// </summary>
    void Press(string buttonName) =>
        Host.Tap(CardLevel.CentreOf(_run.Engine.Scenes.FindAll<Button>().Single(b => b.Name == buttonName).Transform));

    [Fact]
    public void Restart_level_starts_the_level_afresh_without_the_runs_buildings_rerolls_gold_or_wave()
    {
        Host.Run(1f);
        int startGold = _run.Gold, startPrice = Panel.CurrentRerollPrice;
        Host.Tap(CardLevel.CentreOf(Panel.RerollButton!.Transform));
        Assert.Equal((1, startGold - startPrice), (Panel.TotalRerollCount, _run.Gold));
        Assert.True(Placed > 1);
        ResumeDataManager.Save(WaveManager.SaveName, new WaveManager.Data { WaveIndex = 2 }); // as two waves won would leave it

        Press(PauseMenu.ButtonName);
        Host.Run(0.5f);
        Press(PauseMenu.RestartName);
        // The old level runs on behind the loading screen: a building of it that falls meanwhile is no part of the new run.
        var wall = Panel.GetComponent<BuildingSpawner>()!.CurrentBuildings.First(b => b.Kind?.Name == BuildingValuesFile.Wall);
        wall.RemoveFromPlacedGrids();
        wall.Dispose();
        // 600 frames at the default 1/60 second allow the load ten seconds.
        Assert.True(Host.StepUntil(() => !Ramparts.Game.Framework.Managers.SceneLoader.Instance!.IsLoading, 600));
        Host.Run(1f);

        Assert.Equal(_run.Scene, _run.Engine.Scenes.ActiveScene.BuildIndex);
        // The wave index of 2 saved above is gone, and so are the fortress's buildings, castle
        // included; the next check finds the castle as the selected card.
        Assert.Equal((0, 0, startGold, startPrice), (Placed, WaveManager.Instance!.GetWaveIndex(), _run.Gold, Panel.CurrentRerollPrice));
        Assert.Equal(BuildingValuesFile.MainCastle, Panel.SelectedCard!.GetDisplayedGridObject()!.Name);
        // Still a run of this level, to resume as any.
        ResumeDataManager.Data? record = null;
        Assert.True(ResumeDataManager.TryGetResumeData(ref record));
        Assert.Equal(_run.Scene, record!.LevelIndex);
        Assert.Contains("_resumeData_CardPanel.orvix", _run.RunFiles());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_start_of_an_end_sequence_the_pause_button_takes_no_press(bool win)
    {
        int gems = _run.Gems;
        if (win) _run.CastleFX.OnStageFinished();
        else _run.Castle.GetComponent<HealthController>()!.TakeDamage(1e6f, null);
        Host.Step();
        // The waits add up to 0, 1.5 and 2.9 seconds; the 0.3 after them passes the three-second
        // mark at which the popup shows.
        foreach (float wait in new[] { 0f, 1.5f, 1.4f })
        {
            Host.Run(wait);
            Press(PauseMenu.ButtonName);
            Assert.False(PausePopup.Instance!.IsShown);
        }
        Host.Run(0.3f);
        Assert.Equal((win, !win), (_run.Win.IsShown, _run.Fail.IsShown));
        Assert.True(_run.Gems > gems, "the level's end pays its reward");
        Assert.Equal(1, _run.LevelEndReports);
        Press(PauseMenu.ButtonName);
        Assert.False(PausePopup.Instance!.IsShown);
    }
}
