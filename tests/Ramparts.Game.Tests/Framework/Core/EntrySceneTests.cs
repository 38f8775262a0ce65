/*
 * Runs the start-up path from the entry scene and checks which scene the player ends in. Start
 * builds the game, writes the saves a test asks for and opens the first scene; the test then steps
 * the headless host until the scene changes. What counts is the outcome of the analytics SDK's
 * answer or time-out together with the saved tutorial, level and run records. The tests read it
 * back from the active scene, the resume record, the recorded events and the log. The helpers read
 * the game Start leaves in a field, so they work only after it is set.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Tests.Framework.Core;

/// <summary>The game started as a player starts it: the entry scene, then the tutorial level or the home screen.</summary>
public sealed class EntrySceneTests : IDisposable
{
    /// <summary>
    /// Empty until a test builds its game, so Dispose also copes with a test that failed before
    /// that.
    /// </summary>
    TestGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The configured game on a fresh in-memory data folder, with <paramref name="saves"/> written
    /// first, opened at the entry scene. A bare home screen stands in where none is registered yet.
    /// </summary>
    TestGame Start(int? sdkAfterFrames = 3, bool adConsent = true, bool analyticsConsent = true, Action? saves = null, bool dataFolder = false)
    {
        // The field is set before the saves are written, because Write finds the data folder
        // through it.
        _game = new TestGame(dataFolder: dataFolder, analytics: new AnalyticsOptions
        {
            InitFinishedAfterFrames = sdkAfterFrames, AdConsent = adConsent, AnalyticsConsent = analyticsConsent,
        });
        var engine = _game.Engine;
        RampartsGame.Configure(engine);
        // Only a missing home scene is filled in, so a registered one is used as it is.
        if (!engine.Scenes.HasScene(SceneIndex.Home)) engine.Scenes.Register(SceneIndex.Home, "Home", () => new GameObject("Home"));
        // The saves go in after the game is configured and before the entry scene opens, since
        // that scene decides by what it finds on disk.
        saves?.Invoke();
        Assert.True(RampartsGame.OpenScene(engine, RampartsGame.FirstScene));
        return _game;
    }

    /// <summary>
    /// The build index of the active scene; it stays at the entry scene while the next one is
    /// loading.
    /// </summary>
    int Scene => _game!.Engine.Scenes.ActiveScene.BuildIndex;

    IEnumerable<AnalyticsEvent> LevelStarts => _game!.Engine.Analytics.Recorded.Where(e => e.Kind == AnalyticsEventKind.GameStarted);

    /// <summary>The level starts reported, as the reports' log lines give them (with or without a data folder).</summary>
    IEnumerable<string> LevelStartLines => _game!.Lines.Select(l => l.Text).Where(t => t.Contains("LogLevelStarted:", StringComparison.Ordinal));

    /// <summary>
    /// Stores the finished step itself, the plainest way to a player who is past the tutorial.
    /// </summary>
    static void FinishTutorial() =>
        SaveUtility.SaveToDisk(GameplayTutorial.SaveName, new GameplayTutorial.Data { TutorialIndex = GameplayTutorial.FinishedStep });

    /// <summary>
    /// Writes both halves of a run: the record that names its scene, and the wave data that belongs
    /// to it. The wave index of 1 differs from a fresh run's 0, so a test can tell a resumed run
    /// from a new one.
    /// </summary>
    static void RecordRun(int scene)
    {
        ResumeDataManager.CreateResumeData(scene);
        ResumeDataManager.Save("WaveData", new WaveManager.Data { WaveIndex = 1 });
    }

    /// <summary>
    /// Gives null when no run is recorded, so one comparison covers both the scene and the absence
    /// of a record.
    /// </summary>
    static int? RecordedScene()
    {
        ResumeDataManager.Data? record = null;
        return ResumeDataManager.TryGetResumeData(ref record) ? record!.LevelIndex : null;
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    [InlineData(0, false, false)] // the SDK had finished already: it answers inside the subscription, before anyone listens
    public void A_first_run_records_the_tutorial_run_reports_level_1_and_opens_the_tutorial_level_behind_the_loading_screen(
        int sdkAfterFrames, bool adConsent, bool analyticsConsent)
    {
        var game = Start(sdkAfterFrames, adConsent, analyticsConsent);
        Assert.Equal(SceneIndex.Entry, Scene);
        // Stops as soon as loading begins. The checks after it therefore see the run record and
        // the level report made before the tutorial level is active.
        Assert.True(game.Host.StepUntil(() => SceneLoader.Instance!.IsLoading, maxFrames: 10));
        Assert.Equal(SceneIndex.TutorialLevel, RecordedScene());
        Assert.Equal("1", Assert.Single(LevelStarts).Name);

        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.TutorialLevel, maxFrames: 600));
        // Another second of frames gives a repeated launch report or a late error the time to show
        // up before the checks.
        game.Host.Step(60);
        // The lasting objects came along; the launch was reported once, a first one.
        Assert.NotNull(EntrySceneHandler.Instance);
        Assert.NotNull(GameEvents.Instance);
        Assert.NotNull(GameVersionHandler.Instance);
        Assert.Contains(game.Lines, l => l.Text == "GameEvents | game_launched:True");
        // Matching by the start of the name also counts a launch event with another ending, so a
        // second report of any such kind fails the test.
        Assert.Single(game.Engine.Analytics.Recorded, e => e.Name.StartsWith("game_launched", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_tutorial_opens_the_home_screen_and_leaves_a_recorded_run_alone(bool runRecorded)
    {
        var game = Start(saves: () =>
        {
            FinishTutorial();
            // The run is of the level after the tutorial, so a tutorial record written over it
            // would show in the scene number.
            if (runRecorded) RecordRun(SceneIndex.TutorialLevel + 1);
        });
        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.Home, maxFrames: 600));
        Assert.Equal(runRecorded ? SceneIndex.TutorialLevel + 1 : null, RecordedScene());
        Assert.Empty(LevelStarts);
    }

    /// <summary>Writes <paramref name="text"/> as the file <paramref name="file"/> of the game's data folder.</summary>
    void Write(string file, string text)
    {
        // The folder may not exist yet; creating one that does is harmless.
        Directory.CreateDirectory(_game!.DataFolder!);
        File.WriteAllText(_game.PathOf(file), text);
    }

    /// <summary>
    /// The tutorial record is missing, cut off in the middle or at an unfinished step, and the
    /// proof of progress is won levels, a run of another level or both. That proof must outweigh
    /// the record.
    /// </summary>
    [Theory]
    [InlineData(null, 2, false)]
    [InlineData("{\"tutorialIndex\":", 2, false)]
    [InlineData(null, 0, true)]
    [InlineData("{\"tutorialIndex\":", 0, true)]
    [InlineData("{\"tutorialIndex\":2}", 1, true)]
    public void A_player_with_won_levels_or_a_run_of_another_level_has_finished_the_tutorial_and_starts_at_home(
        string? tutorialRecord, int levelsWon, bool otherRun)
    {
        const int otherLevel = SceneIndex.TutorialLevel + 2;
        var game = Start(dataFolder: true, saves: () =>
        {
            // Written as raw text, because a save through the game's own classes could not produce
            // broken JSON.
            if (tutorialRecord != null) Write(GameplayTutorial.SaveName + ".orvix", tutorialRecord);
            if (levelsWon > 0) SaveUtility.SaveToDisk(LevelStatusManager.SaveName, new LevelStatusManager.Data { CurrentLevel = levelsWon });
            if (otherRun) RecordRun(otherLevel);
        });
        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.Home, maxFrames: 600));
        Assert.Equal(otherRun ? otherLevel : null, RecordedScene());
        WaveManager.Data? waves = null;
        // The wave data must outlive the start as well, since a run record without it would resume
        // nothing.
        Assert.Equal(otherRun, ResumeDataManager.TryLoad("WaveData", ref waves));
        Assert.True(GameplayTutorial.IsGameplayTutorialFinished());
        // Exactly one warning: the correction is reported, and not repeated on later frames.
        Assert.Single(game.Warnings, w => w.Contains("tutorial counts as finished", StringComparison.Ordinal));
        Assert.Empty(LevelStartLines);
    }

    /// <summary>
    /// The wave file belongs to no usable run: the run record is cut off, missing, or names level
    /// 99.
    /// </summary>
    [Theory]
    [InlineData("{\"levelIndex\":")]
    [InlineData(null)]
    [InlineData("{\"levelIndex\":99}")]
    public void A_new_tutorial_run_keeps_the_files_of_a_run_no_record_names_aside_and_starts_the_tutorial_level_afresh(string? record)
    {
        const string waveFile = "_resumeData_WaveData.orvix", waveText = "{\"waveIndex\":2}";
        var game = Start(dataFolder: true, saves: () =>
        {
            Write(GameplayTutorial.SaveName + ".orvix", "{\"tutorialIndex\":");
            if (record != null) Write(ResumeDataManager.ResumeDataSaveKey + ".orvix", record);
            Write(waveFile, waveText);
        });
        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.TutorialLevel, maxFrames: 600));
        game.Host.Step(3);
        // The leftover file says wave 2, so 0 shows that the new run did not pick it up.
        Assert.Equal(0, WaveManager.Instance!.GetWaveIndex());
        Assert.Equal(SceneIndex.TutorialLevel, RecordedScene());
        Assert.EndsWith("LogLevelStarted:1", Assert.Single(LevelStartLines));
        // Saves are written in the background, so they are flushed before the files are looked at.
        game.Engine.Saves.Flush();
        // The old text is compared whole: the file was set aside unchanged, not rewritten.
        Assert.Equal(waveText, File.ReadAllText(game.PathOf(waveFile + ".bad")));
        Assert.Contains(game.Warnings, w => w.Contains(waveFile + ".bad", StringComparison.Ordinal));
        if (record != null) Assert.True(File.Exists(game.PathOf(ResumeDataManager.ResumeDataSaveKey + ".orvix.bad")));
    }

    [Fact]
    public void A_tutorial_left_earlier_resumes_its_run_without_a_second_level_start()
    {
        var game = Start(saves: () => RecordRun(SceneIndex.TutorialLevel));
        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.TutorialLevel, maxFrames: 600));
        // The same scene number would also fit a new run, so the wave index below is what proves
        // that the old one was kept.
        Assert.Equal(SceneIndex.TutorialLevel, RecordedScene());
        WaveManager.Data? waves = null;
        Assert.True(ResumeDataManager.TryLoad("WaveData", ref waves));
        Assert.Equal(1, waves!.WaveIndex);
        // A first run reports one level start; a resumed one was reported when it began, and so
        // adds none.
        Assert.Empty(LevelStarts);
    }

    [Fact]
    public void An_sdk_that_never_answers_is_given_five_seconds_of_real_time_and_then_the_game_goes_on_without_consent()
    {
        // With null the SDK gives no answer at all, which leaves the time-out as the only way on.
        var game = Start(sdkAfterFrames: null);
        game.Host.Step();
        // The frame-rate settings come at the first frame, whatever the SDK does.
        var display = game.Engine.Display;
        Assert.Equal((0, -1), (display.VSyncCount, display.SleepTimeout));
        Assert.True(display.TargetFrameRate > 1);

        // Scaled time standing still does not hold the time-out back.
        Time.TimeScale = 0f;
        // With the step above, about 4.92 s have passed, just short of the limit. The next 0.2 s
        // bring it to about 5.12 s, just past it.
        game.Host.Run(4.9f);
        Assert.Equal(SceneIndex.Entry, Scene);
        Assert.False(SDKInitializer.SDKsInitialized());
        Assert.False(SceneLoader.Instance!.IsLoading);

        game.Host.Run(0.2f);
        Assert.True(SDKInitializer.SDKsInitialized());
        Assert.Single(game.Warnings, w => w.StartsWith("The analytics SDK has not finished its start-up after 5 s", StringComparison.Ordinal));
        // The test leaves the time scale at 0, so the loading that follows has to finish on a
        // stopped clock too.
        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.TutorialLevel, maxFrames: 600));
        game.Host.Step(2);
        Assert.Contains(game.Lines, l => l.Text == "GameEvents | game_launched:True");
    }

    [Fact]
    public void The_scene_is_chosen_once_however_often_the_sdk_reports()
    {
        var game = Start(saves: FinishTutorial);
        Assert.True(game.Host.StepUntil(() => Scene == SceneIndex.Home, maxFrames: 600));
        game.Host.Step(30);
        // Another report, and a late answer after the time-out, move nobody.
        int loads = 0;
        // Counting begins only after the home screen is reached, so the load that led there is not
        // included.
        game.Engine.Scenes.SceneLoaded += _ => loads++;
        SDKInitializer.Instance!.OnSDKInitFinished(true, true);
        // Six seconds outlast the five-second time-out, so one still running would show itself by
        // a load or a warning.
        game.Host.Run(6f);
        Assert.Equal((0, SceneIndex.Home), (loads, Scene));
        Assert.DoesNotContain(game.Warnings, w => w.Contains("analytics SDK", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_opened_directly_has_the_lasting_objects_but_the_handler_and_stays_where_it_is()
    {
        // Does without Start, which would open the entry scene and with it create the handler this
        // test expects to be missing.
        _game = new TestGame(dataFolder: false);
        RampartsGame.Configure(_game.Engine);
        Assert.True(RampartsGame.OpenScene(_game.Engine, SceneIndex.TutorialLevel));
        _game.Host.Run(2f);
        Assert.Equal(SceneIndex.TutorialLevel, Scene);
        Assert.Null(EntrySceneHandler.Instance);
        Assert.NotNull(SceneLoader.Instance);
        Assert.True(SDKInitializer.SDKsInitialized());
        // Opening the level directly records no run; in the normal start the record is made on the
        // way through the entry scene.
        Assert.Null(RecordedScene());
        // An index with no scene behind it is answered with false.
        Assert.False(RampartsGame.OpenScene(_game.Engine, 77));
    }
}
