using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The home screen's offer to go back to an interrupted run, with the run's files in the data folder before it opens.</summary>
public sealed class ResumeOfferTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
    HomeFixture? _home;

    public void Dispose()
    {
        _home?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { /* best effort */ }
    }

    HomeFixture Open(string? record)
    {
        Directory.CreateDirectory(_folder);
        if (record != null)
        {
            File.WriteAllText(Path.Combine(_folder, "ResumeData.orvix"), record);
            File.WriteAllText(Path.Combine(_folder, "_resumeData_WaveData.orvix"), "{\"waveIndex\":2}");
        }
        return _home = new HomeFixture(_folder);
    }

    string[] RunFiles()
    {
        _home!.Engine.Saves.Flush();
        return Directory.GetFiles(_folder).Select(Path.GetFileName).Where(f => f!.Contains("esumeData")).Order(StringComparer.Ordinal).ToArray()!;
    }

    [Fact]
    public void Without_a_record_nothing_is_offered()
    {
        var home = Open(null);
        Assert.Empty(home.Shown);
        Assert.False(ResumeGamePopup.Instance!.IsShown);
        Assert.Equal(0, ResumeGamePopup.Instance.YesButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_run_of_a_level_is_offered_and_yes_loads_its_scene_with_the_run_s_files_kept()
    {
        var home = Open("{\"levelIndex\":2}");
        Assert.Equal(new[] { nameof(ResumeGamePopup) }, home.Shown);
        home.Host.Run(0.5f);                  // faded in: it takes presses now
        home.Tap(HomePopups.ContinueName, settle: 0f);
        Assert.True(home.Host.StepUntil(() => home.Engine.Scenes.ActiveScene.BuildIndex == SceneIndex.TutorialLevel, 600));
        // The level's card panel starts its reroll count for a run that had none.
        Assert.Equal(new[] { "ResumeData.orvix", "_resumeData_CardPanel.orvix", "_resumeData_WaveData.orvix", "_resumeData_tax_claim.orvix" }, RunFiles());
    }

    [Fact]
    public void No_erases_the_run_and_closes_the_offer_for_good()
    {
        var home = Open("{\"levelIndex\":2}");
        home.Host.Run(0.5f);
        home.Tap(HomePopups.GiveUpName);
        Assert.Empty(home.Shown);
        Assert.Empty(RunFiles());
        Assert.Equal(SceneIndex.Profile, home.Engine.Scenes.ActiveScene.BuildIndex);

        home.Dispose();
        using var again = new HomeFixture(_folder);
        Assert.Empty(again.Shown);
    }

    [Theory]
    [InlineData("{\"levelIndex\":0}")]      // the entry scene
    [InlineData("{\"levelIndex\":1}")]      // the home screen
    [InlineData("{\"levelIndex\":85}")]     // registered, but no level
    [InlineData("{\"levelIndex\":8}")]      // a level this build does not have
    [InlineData("{\"levelIndex\":-3}")]
    [InlineData("{}")]                      // a record without its field reads as scene 0
    public void A_record_naming_no_level_is_dropped_with_a_warning_and_nothing_offered(string record)
    {
        var home = Open(record);
        Assert.Empty(home.Shown);
        Assert.Empty(RunFiles());
        Assert.Contains(home.Game.Warnings, w => w.Contains("no level's scene"));
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_nothing_is_offered()
    {
        var home = Open("{\"levelIndex\":");
        Assert.Empty(home.Shown);
        Assert.True(File.Exists(Path.Combine(_folder, "ResumeData.orvix.bad")));
    }
}
