/*
 * Checks the static GameEvents reports from the call to the analytics record, the log and the
 * events file. Launch replaces the running game with a new one holding the start-up objects, and
 * AnalyticsOptions sets after how many frames the SDK answers, or null for never. Tests then
 * report by hand or step frames, and compare the engine's Recorded list with the "GameEvents |
 * ..." log lines. The last test goes through the real entry scene and reads the file back after
 * the game is disposed.
 */
using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework.Managers;

public sealed class GameEventsTests : IDisposable
{
    /// <summary>
    /// The reports carry a time, so a fixed clock lets whole events be compared for equality.
    /// </summary>
    static readonly DateTime _noon = new(2024, 3, 9, 12, 0, 0, DateTimeKind.Utc);
    const string Launched = "GameEvents | game_launched:";

    /// <summary>
    /// A new name for each test instance, but the same one for its launches, which is how a later
    /// launch sees what an earlier one stored.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
    TestGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        // Clean-up is best effort: tests without a data folder never create this one, and the
        // exception for the missing folder is swallowed.
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    /// <summary>A launch: a new engine (on the shared data folder, or none) with the start-up's objects as the entry scene holds them.</summary>
    TestGame Launch(int? sdkAfterFrames = 3, bool dataFolder = false, int gameEvents = 1)
    {
        // The earlier game has to quit before another opens the same folder.
        _game?.Dispose();
        _game = new TestGame(folder: dataFolder ? _folder : null, dataFolder: dataFolder,
            analytics: new AnalyticsOptions { InitFinishedAfterFrames = sdkAfterFrames });
        // Set before Build, so that components already see the fixed time while they are created.
        WallClock.NowSource = () => _noon;
        _game.Engine.Build(() =>
        {
            new GameObject("SDK Initializer").AddComponent<SDKInitializer>();
            // More than one makes duplicate report objects, for the test that the launch is still
            // reported once.
            for (int i = 0; i < gameEvents; i++) new GameObject("Game Events").AddComponent<GameEvents>();
            new GameObject("Game Version Handler").AddComponent<GameVersionHandler>();
        });
        return _game;
    }

    List<string> LaunchLines() => _game!.Lines.Select(l => l.Text).Where(t => t.StartsWith(Launched)).ToList();

    [Fact]
    public void Every_report_reaches_the_sdk_with_levels_and_waves_counted_from_1_and_then_the_log_with_its_text()
    {
        // The SDK never finishes starting, which keeps the launch report out of both lists and
        // shows that the other reports do not wait for it.
        var game = Launch(sdkAfterFrames: null);
        GameEvents.LogLevelStarted(0);
        // Level 4 and wave 2 count from 0, so the event says Level5 and Wave3 and the log says
        // 5:3. The upgrade level 3 below is passed on unchanged.
        GameEvents.LogLevelEnded(4, 2, true);
        GameEvents.LogTutorialStarted();
        GameEvents.LogTutorialFinished();
        GameEvents.LogUpgradePurchased("Damage", 3);
        GameEvents.LogRaidStarted();
        GameEvents.LogRaidRewardCollected();

        AnalyticsEvent Custom(string name) => new(AnalyticsEventKind.Custom, name, _noon);
        Assert.Equal(new[]
        {
            new AnalyticsEvent(AnalyticsEventKind.GameStarted, "1", _noon),
            new AnalyticsEvent(AnalyticsEventKind.GameFinished, "", _noon) { Completed = true, Score = 0, Dimension1 = "Level5", Dimension2 = "Wave3", Dimension3 = null },
            Custom("TutorialStarted"),
            Custom("TutorialFinished"),
            new AnalyticsEvent(AnalyticsEventKind.Upgrade, "Damage", _noon) { Level = 3 },
            Custom("RaidStarted"),
            Custom("RaidRewardCollected"),
        }, game.Engine.Analytics.Recorded);
        Assert.Equal(new[]
        {
            ("GameEvents | LogLevelStarted:1", LogType.Log),
            ("GameEvents | LogLevelEnded:5:3:True", LogType.Log),
            ("GameEvents | TutorialStarted", LogType.Log),
            ("GameEvents | TutorialFinished", LogType.Log),
            ("GameEvents | UpgradePurchased:Damage:3", LogType.Log),
            ("GameEvents | RaidStarted", LogType.Log),
            ("GameEvents | RaidRewardCollected", LogType.Log),
        }, game.Lines);
    }

    [Fact]
    public void Without_a_registered_game_events_a_report_does_nothing_at_all()
    {
        // Built directly instead of through Launch, so no GameEvents object exists; kept in _game
        // so that Dispose ends it.
        var game = new TestGame(dataFolder: false);
        _game = game;
        GameEvents.LogLevelStarted(0);
        GameEvents.LogLevelEnded(0, 0, false);
        GameEvents.LogUpgradePurchased("Damage", 1);
        GameEvents.LogRaidStarted();
        Assert.Empty(game.Engine.Analytics.Recorded);
        // Not even a log line: without the object, neither the SDK nor the log is reached.
        Assert.Empty(game.Lines);
    }

    [Theory]
    [InlineData(0, 2)]       // the SDK answered inside the initializer's creation, before anyone listened
    [InlineData(5, 6)]
    [InlineData(null, -1)]   // the SDK never answers: no launch report
    public void The_launch_is_reported_once_the_sdk_has_started(int? sdkAfterFrames, int reportFrame)
    {
        var game = Launch(sdkAfterFrames);
        // -1 means not reported yet, and is also the expected value when the SDK never answers.
        int reportedAt = -1;
        for (int frame = 1; frame <= 60; frame++)
        {
            game.Host.Step();
            // Keeps the first frame only; the loop goes on to 60, so a repeated report would
            // appear in the exact lists below.
            if (reportedAt < 0 && game.Engine.Analytics.Recorded.Count > 0) reportedAt = frame;
        }
        Assert.Equal(reportFrame, reportedAt);
        if (reportFrame < 0) return;
        Assert.Equal(new[] { new AnalyticsEvent(AnalyticsEventKind.Custom, "game_launched:True", _noon) }, game.Engine.Analytics.Recorded);
        Assert.Equal(new[] { Launched + "True" }, LaunchLines());
    }

    [Fact]
    public void Only_the_first_launch_after_installing_is_flagged()
    {
        var seen = new List<string>();
        for (int launch = 0; launch < 3; launch++)
        {
            var game = Launch(dataFolder: true);
            game.Host.Step(10);
            // Gathered inside the loop because the lines belong to the current game, which the
            // next Launch replaces.
            seen.AddRange(LaunchLines());
        }
        Assert.Equal(new[] { Launched + "True", Launched + "False", Launched + "False" }, seen);
    }

    [Theory]
    [InlineData("the SDK reports twice")]
    [InlineData("a second copy of the reports")]
    public void The_launch_is_reported_once_a_launch(string how)
    {
        var game = Launch(sdkAfterFrames: 2, gameEvents: how == "a second copy of the reports" ? 2 : 1);
        game.Host.Step(10);
        // A second finished signal by hand, after the ten frames in which the first was already
        // handled.
        if (how == "the SDK reports twice") SDKInitializer.Instance!.OnSDKInitFinished(true, true);
        game.Host.Step(10);
        Assert.Single(LaunchLines());
        Assert.Single(game.Engine.Analytics.Recorded);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_start_up_makes_its_objects_once_and_after_a_quit_the_events_file_holds_every_report_in_order()
    {
        Directory.CreateDirectory(_folder);
        _game = new TestGame(folder: _folder);
        var engine = _game.Engine;
        RampartsGame.Configure(engine);
        RampartsGame.OpenScene(engine, SceneIndex.Entry);
        // Called by hand after the entry scene has opened; the counts of 1 below demand that this
        // adds no second set.
        EntryScene.CreateServices(engine);
        Assert.Equal((1, 1, 1, 1), (engine.Scenes.FindAll<SDKInitializer>().Count, engine.Scenes.FindAll<GameEvents>().Count,
            engine.Scenes.FindAll<GameVersionHandler>().Count, engine.Scenes.FindAll<SceneLoader>().Count));

        // A first run: the tutorial's start is reported as the entry scene leads into it, then the launch.
        Assert.True(_game.Host.StepUntil(() => LaunchLines().Count > 0, maxFrames: 30));
        GameEvents.LogUpgradePurchased("Health", 1);
        GameEvents.LogLevelEnded(0, 1, false);
        // Quits the game before the file is read; the field is then cleared so that the test's
        // Dispose does not end it twice.
        _game.Dispose();
        _game = null;

        // One JSON document per line. The strings are taken out before the using disposes the
        // document, so they remain valid afterwards.
        var lines = File.ReadAllLines(Path.Combine(_folder, AnalyticsSdk.FileName)).Select(line =>
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            string kind = root.GetProperty("event").GetString()!;
            // The level is text in a start event but a number in an upgrade. The last arm takes
            // every other kind as a finished level, and throws if the dimensions are missing.
            return kind switch
            {
                "custom" => root.GetProperty("name").GetString(),
                "game_started" => "started " + root.GetProperty("level").GetString(),
                "upgrade" => $"upgrade {root.GetProperty("name").GetString()} {root.GetProperty("level").GetInt32()}",
                _ => $"finished {root.GetProperty("completed").GetBoolean()} {root.GetProperty("dimension1").GetString()} {root.GetProperty("dimension2").GetString()}",
            };
        });
        // Level 0 and wave 1 were reported, hence Level1 and Wave2; file order is the order of the
        // reports.
        Assert.Equal(new[] { "started 1", "game_launched:True", "upgrade Health 1", "finished False Level1 Wave2" }, lines);
    }
}
