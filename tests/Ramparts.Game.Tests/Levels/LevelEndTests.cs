/*
 * Plays the end of a level run through its win and fail popups and checks what is left in memory
 * and on disk. Each test opens a LevelRun on a folder of its own, shows a popup and reads the
 * gems, level count, reports and saved files. Opening another run closes the earlier one but keeps
 * the folder, which is how records such as a first loss carry over from run to run. Some tests
 * write the level count file by hand, and must do so before the run opens and reads it.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Levels;

/// <summary>The win and fail popups closing a level run, and the level count and per-entry records they keep.</summary>
public sealed class LevelEndTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps tests that run side by side out of each other's saves.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
    readonly List<LevelRun> _runs = new();

    public void Dispose()
    {
        // Runs are closed before the folder is deleted, since an open run may still hold or write
        // files in it.
        foreach (var run in _runs) run.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { /* best effort */ }
    }

    /// <summary>A run in the one data folder of the test, the earlier run closed.</summary>
    LevelRun Open(int levelsWon = 0, bool development = false)
    {
        // The earlier run has to let go of the folder before the next reads it. Clearing the list
        // keeps Dispose from closing the same run twice.
        foreach (var run in _runs) run.Dispose();
        _runs.Clear();
        var opened = new LevelRun(levelsWon, development, _folder);
        _runs.Add(opened);
        return opened;
    }

    [Fact]
    public void A_win_reports_grants_advances_and_erases_the_run_once_however_often_the_popups_show()
    {
        var run = Open();
        Assert.NotEmpty(run.RunFiles());
        // Rewards are checked against this starting balance, so the test does not depend on what a
        // new player owns.
        int gems = run.Gems;

        run.Win.Show();
        run.Host.Run(0.5f);
        // The state summary names the popup and its button where a press reaches it.
        var state = RampartsGame.DescribeState(run.Engine);
        Assert.Equal(new[] { nameof(WinPopup) }, (List<string>)state["popups"]!);
        Assert.Contains((List<Dictionary<string, object?>>)state["buttons"]!, b => (string)b["name"]! == Ramparts.Game.Content.Templates.EndPopups.ContinueName);
        run.Win.Show();
        run.Fail.Show();

        // Three popups were shown but one reward of 10 counts: a second grant would give 20 more
        // gems than at the start and a level count of 2.
        Assert.Equal(gems + 10, run.Gems);
        Assert.Equal(1, run.Status.GetCurrentLevelNo());
        Assert.Equal(1, CityManager.Instance!.GetMaxCityIndex());   // one city finished, once
        Assert.Contains("\"currentLevel\":1", run.Saved(LevelStatusManager.SaveName));
        Assert.Equal(1, run.LevelEndReports);
        Assert.False(GameManager.Instance!.IsLevelActive);
        Assert.Empty(run.RunFiles());
        Assert.Equal(0f, Time.TimeScale);
        // The gems the level gave are saved with the win: a run cut off behind the popup keeps them.
        Assert.Contains($"{gems + 10}", run.Saved("Resources"));
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void The_button_of_either_popup_goes_home_behind_the_loading_screen_with_the_time_running_again()
    {
        var run = Open();
        run.Fail.Show();
        run.Host.Run(0.6f);
        run.Fail.OnTapReturn();
        Assert.True(SceneLoader.Instance!.IsLoading);
        // Waits for the home scene and for the loading screen to finish, and fails if that takes
        // more than 600 frames.
        Assert.True(run.Host.StepUntil(() => run.Engine.Scenes.ActiveScene.BuildIndex == 1 && !SceneLoader.Instance.IsLoading, 600));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, LevelStatusManager.Instance!.GetCurrentLevelNo());
    }

    [Fact]
    public void A_loss_is_paid_double_the_first_time_its_entry_is_lost_and_the_authored_list_keeps_its_amounts()
    {
        var run = Open();
        int gems = run.Gems;
        run.Fail.Show();
        // The authored amount is 2, doubled to 4 on the first loss.
        Assert.Equal(gems + 4, run.Gems);
        Assert.Equal(0, run.Status.GetCurrentLevelNo());
        // Both the run's list and the catalog must still say 2; doubling in place would pay 4 as
        // the plain amount next time.
        Assert.Equal(2, run.Status.LevelInfos[0].FailRewards[0].Amount);
        Assert.Equal(2, Ramparts.Game.Content.Templates.Levels.Catalog!.Values[0].FailRewards[0].Amount);
        Assert.True(run.Status.LevelInfos[0].GetDynamicData().FailedBefore);
        Assert.Empty(run.RunFiles());

        run = Open();                        // the same entry again: the plain amount
        gems = run.Gems;
        run.Fail.Show();
        Assert.Equal(gems + 2, run.Gems);

        run = Open(levelsWon: 1);            // another entry: its own first loss
        gems = run.Gems;
        run.Fail.Show();
        Assert.Equal(gems + 4, run.Gems);

        // Six wins lead back to entry 0, whose loss is on record from the first run, so 2 gems are
        // paid and not 4. The count itself is not wrapped: the file keeps 6.
        run = Open(levelsWon: 6);            // entry 0 on the next pass through the list: lost before
        gems = run.Gems;
        run.Fail.Show();
        Assert.Equal(gems + 2, run.Gems);
        Assert.Contains("\"currentLevel\":6", run.Saved(LevelStatusManager.SaveName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_loss_doubling_works_on_a_copy(bool firstLoss)
    {
        var authored = new[] { new LevelStatusManager.Reward(ResourceType.Gold, 50), new LevelStatusManager.Reward(ResourceType.Diamond, 2) };
        var granted = FailPopup.FirstLossDoubled(authored, firstLoss);
        Assert.Equal(firstLoss ? new[] { 100, 4 } : new[] { 50, 2 }, granted.Select(r => r.Amount));
        Assert.Equal(new[] { ResourceType.Gold, ResourceType.Diamond }, granted.Select(r => r.Type));
        Assert.Equal(new[] { 50, 2 }, authored.Select(r => r.Amount));
        // A separate list is returned even when nothing is doubled, so a caller can change the
        // result without touching the authored rewards.
        Assert.NotSame(authored, granted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_space_and_f_keys_end_a_level_in_development_builds_only(bool development)
    {
        var run = Open(development: development);
        run.Host.PressKey(Key.F);
        run.Host.Step();
        Assert.Equal(development, run.Fail.IsShown);
        Assert.Equal(development ? 1 : 0, run.LevelEndReports);

        // The first run may have ended by the F key, so the Space key gets a new one. A loss
        // leaves the count at 0, so the 1 expected below comes from the win alone.
        run = Open(development: development);
        run.Host.PressKey(Key.Space);
        run.Host.Step();
        Assert.Equal(development, run.Win.IsShown);
        Assert.Equal(development ? 1 : 0, run.Status.GetCurrentLevelNo());
    }

    [Fact]
    public void The_level_count_is_written_only_when_it_changes()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, LevelStatusManager.SaveName + ".orvix");
        // The unusual spacing is a marker: a rewrite with the same value would lose it, so
        // comparing the whole text shows whether the file was written at all.
        const string kept = "{ \"currentLevel\" : 3 }";
        File.WriteAllText(path, kept);
        var run = Open(levelsWon: 0);
        Assert.Equal(3, run.Status.GetCurrentLevelNo());
        run.Host.Run(1f);
        Assert.Equal(kept, run.Saved(LevelStatusManager.SaveName));

        run.Win.Show();
        Assert.Contains("\"currentLevel\":4", run.Saved(LevelStatusManager.SaveName));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"currentLevel\":-2}")]
    [InlineData("{ broken")]
    public void A_missing_or_bad_level_count_starts_from_the_first_level_and_is_replaced_at_once(string? text)
    {
        // The folder must exist before the bad file can be put there. The cases are no file, a
        // readable file with a count below 0, and text that cannot be parsed.
        Directory.CreateDirectory(_folder);
        if (text != null) File.WriteAllText(Path.Combine(_folder, LevelStatusManager.SaveName + ".orvix"), text);
        var run = Open(levelsWon: 0);
        Assert.Equal(0, run.Status.GetCurrentLevelNo());
        // No frame is stepped after opening, so the replacement has to be written while the run
        // opens.
        Assert.Contains("\"currentLevel\":0", run.Saved(LevelStatusManager.SaveName));
        // A warning is required only when there was a file to complain about.
        if (text != null) Assert.NotEmpty(run.Game.Warnings);
        // What could not be read is kept beside it.
        Assert.Equal(text == "{ broken", File.Exists(Path.Combine(_folder, LevelStatusManager.SaveName + ".orvix.bad")));
    }
}
