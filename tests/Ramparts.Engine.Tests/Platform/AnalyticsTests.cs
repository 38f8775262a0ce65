/*
 * Runs the analytics part of the engine inside a headless host and checks its start-up callbacks,
 * its in-memory record and its events file. Each test calls Start once, which builds the host,
 * fixes the clock and collects log lines. The tests that read the file dispose the host first,
 * because the quit is what guarantees that pending events have been written or given up. Cleanup
 * then removes the temporary folder.
 */
using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    static readonly DateTime _noon = new(2024, 3, 9, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A fresh name for each test instance, so no test finds events left by another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-analytics-" + Guid.NewGuid().ToString("N"));
    readonly List<(string Text, LogType Type)> _lines = new();
    HeadlessHost? _host;

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder being deleted. Tests that ran
        // without a data folder have nothing to delete, and the exception from that is swallowed.
        _host?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    GameEngine Start(bool dataFolder = true, AnalyticsOptions? analytics = null)
    {
        _host = new HeadlessHost(new EngineOptions
        {
            DataFolder = dataFolder ? _folder : null,
            Analytics = analytics,
            LogSink = (text, type) => _lines.Add((text, type)),
        });
        // The clock source is static and is set before any test can report an event, so every
        // recorded time equals _noon exactly.
        WallClock.NowSource = () => _noon;
        return _host.Engine;
    }

    string EventsFile => Path.Combine(_folder, AnalyticsSdk.FileName);

    IEnumerable<string> Errors => _lines.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    /// <summary>
    /// The second number is the frame on which both subscribers should hear; -1 turns into an empty
    /// expected list and a start-up that stays unfinished.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]     // finished before the first frame: a subscriber hears at once, inside the call
    [InlineData(4, 4)]
    [InlineData(null, -1)] // never
    public void The_start_up_finishes_on_its_frame_and_tells_every_subscriber_the_consent_once(int? afterFrames, int expectedFrame)
    {
        // The two consents differ, so swapped arguments in the callback would show.
        var engine = Start(dataFolder: false, new AnalyticsOptions { InitFinishedAfterFrames = afterFrames, AdConsent = false, AnalyticsConsent = true });
        var heard = new List<(string who, int frame, bool ad, bool analytics)>();
        engine.Analytics.SubscribeInitFinished((ad, an) => heard.Add(("first", engine.Clock.FrameCount, ad, an)));
        engine.Analytics.SubscribeInitFinished((ad, an) => heard.Add(("second", engine.Clock.FrameCount, ad, an)));

        // Runs well past frame 4, so a repeated callback would appear as an extra entry in the
        // list.
        _host!.Step(30);

        var expected = expectedFrame < 0
            ? []
            : new[] { ("first", expectedFrame, false, true), ("second", expectedFrame, false, true) };
        Assert.Equal(expected, heard);
        Assert.Equal(expectedFrame >= 0, engine.Analytics.IsInitFinished);
    }

    [Fact]
    public void A_subscriber_after_the_start_up_hears_at_once()
    {
        var engine = Start(dataFolder: false, new AnalyticsOptions { InitFinishedAfterFrames = 2 });
        _host!.Step(2);
        bool heard = false;
        engine.Analytics.SubscribeInitFinished((_, _) => heard = true);
        Assert.True(heard);
    }

    [Fact]
    public void Without_a_data_folder_reports_are_kept_in_memory_with_their_fields_and_time()
    {
        var sdk = Start(dataFolder: false).Analytics;
        sdk.GameStarted("1");
        sdk.GameFinished(true, 0, "Level5", "Wave3", null);
        sdk.Upgrade("Damage", 3);
        sdk.CustomEvent("TutorialStarted");

        Assert.Null(sdk.FilePath);
        // Compares whole events, so fields that a kind of report does not use must keep their
        // defaults. A finished game has no name of its own and carries an empty one.
        Assert.Equal(new[]
        {
            new AnalyticsEvent(AnalyticsEventKind.GameStarted, "1", _noon),
            new AnalyticsEvent(AnalyticsEventKind.GameFinished, "", _noon) { Completed = true, Dimension1 = "Level5", Dimension2 = "Wave3" },
            new AnalyticsEvent(AnalyticsEventKind.Upgrade, "Damage", _noon) { Level = 3 },
            new AnalyticsEvent(AnalyticsEventKind.Custom, "TutorialStarted", _noon),
        }, sdk.Recorded);
    }

    [Fact]
    public void After_a_quit_the_events_file_holds_every_event_in_order_one_object_a_line()
    {
        var sdk = Start().Analytics;
        sdk.GameStarted("1");
        sdk.GameFinished(false, 0, "Level1", "Wave2", null);
        sdk.Upgrade("Héroïque \"HP\"", 2);
        // Many reports over many frames, so batches are written while more arrive.
        for (int i = 0; i < 300; i++)
        {
            sdk.CustomEvent("tick:" + i);
            if (i % 7 == 0) _host!.Step();
        }
        // The quit writes what is still queued. Clearing the field keeps Dispose from closing the
        // same host again.
        _host!.Dispose();
        _host = null;

        var lines = File.ReadAllLines(EventsFile);
        // Three reports of different kinds plus 300 ticks.
        Assert.Equal(303, lines.Length);
        Assert.Equal("""{"event":"game_started","level":"1","time":"2024-03-09T12:00:00.0000000Z"}""", lines[0]);
        Assert.Equal("""{"event":"game_finished","completed":false,"score":0,"dimension1":"Level1","dimension2":"Wave2","dimension3":null,"time":"2024-03-09T12:00:00.0000000Z"}""", lines[1]);
        // Parsed rather than compared as text, so the check holds however the accents and quotes
        // are escaped.
        using (var upgrade = JsonDocument.Parse(lines[2]))
        {
            Assert.Equal("Héroïque \"HP\"", upgrade.RootElement.GetProperty("name").GetString());
            Assert.Equal(2, upgrade.RootElement.GetProperty("level").GetInt32());
        }
        for (int i = 0; i < 300; i++)
        {
            using var custom = JsonDocument.Parse(lines[3 + i]);
            Assert.Equal("tick:" + i, custom.RootElement.GetProperty("name").GetString());
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_line_cut_short_by_a_killed_run_does_not_swallow_the_next_event()
    {
        Directory.CreateDirectory(_folder);
        // The second line stops in the middle of a string and has no line break after it, so a
        // plain append would join the next event to the fragment.
        File.WriteAllText(EventsFile, "{\"event\":\"custom\",\"name\":\"ok\"}\n{\"event\":\"cus");
        var sdk = Start().Analytics;
        sdk.CustomEvent("next");
        _host!.Dispose();
        _host = null;

        var lines = File.ReadAllLines(EventsFile);
        // The fragment stays as a line of its own, between the intact event and the new one.
        Assert.Equal(3, lines.Length);
        using var next = JsonDocument.Parse(lines[2]);
        Assert.Equal("next", next.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_the_game_plays_on_and_the_quit_counts_what_stayed_unwritten()
    {
        Directory.CreateDirectory(EventsFile); // a folder where the file should be: every append fails
        var sdk = Start().Analytics;
        for (int i = 0; i < 5; i++)
        {
            sdk.CustomEvent("e" + i);
            _host!.Step(3);
            // Real time has to pass as well as frames, because the batches are written off the
            // frame's thread.
            Thread.Sleep(20); // let each batch fail on its own
        }
        _host!.Engine.Input.Raw.FocusLost = true; // a flush on the frame's thread fails as well
        _host.Step();

        _host.Dispose();
        _host = null;
        var errors = Errors.ToList();
        // Several appends fail, yet only the first is logged. The second error comes from the quit
        // and counts all five events, so a failed batch must stay queued rather than be dropped.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Analytics events cannot be written to analytics.jsonl: ", errors[0]);
        Assert.StartsWith("5 analytics events are not written: ", errors[1]);
    }
}
