/*
 * Runs whole raids against a wall clock held in a field: starting, counting down, ending,
 * collecting, and the separate notice that the player was raided. Launch shuts down the previous
 * game and opens a new one on the same folder, so calling it twice in a test is a restart. Time
 * that passes while the game is closed is added to the clock field before Launch; Pass adds it
 * while the game is open and steps a frame. Results are read from the fixture's state, the
 * button's caption and badge, and the record on disk.
 */
using System.Globalization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface.RaidSystem;

namespace Ramparts.Game.Tests.Interface;

/// <summary>
/// Raids on a home screen of their own (the counters, the badge and popup managers, the raid button
/// and popups), on a data folder kept across launches and a wall clock the test sets.
/// </summary>
public sealed class RaidTests : IDisposable
{
    /// <summary>
    /// The build index that BuildScene is registered under and that the fixture is told to open, so
    /// the two uses in Launch must agree.
    /// </summary>
    const int Scene = 60;
    /// <summary>
    /// In UTC, like the stored ends: a four-hour raid begun at this moment is stored as ending at
    /// 16:00 with a Z.
    /// </summary>
    static readonly DateTime _noon = new(2024, 3, 9, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A new name for each test instance, so no test finds another's saves.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The game reads this field through a closure, so an assignment moves its clock at once,
    /// though nothing reacts until a frame runs or a game starts.
    /// </summary>
    DateTime _now = _noon;
    HomeFixture? _home;

    public void Dispose()
    {
        // The game is shut down before its folder is deleted, as it writes its saves there.
        _home?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { /* best effort */ }
    }

    /// <summary>
    /// A launch on the test's data folder (the one before shut down, its saves written), with the
    /// raids' values changed by <paramref name="values"/>: by default the raided notice never comes,
    /// so it cannot stand in the way of a tap.
    /// </summary>
    HomeFixture Launch(bool development = false, CultureInfo? culture = null, string values = "\"chance\": 0")
    {
        _home?.Dispose();
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "raids-test.json");
        // A plain text replacement: the default values must contain exactly this chance entry, or
        // the copy keeps its own chance and no error tells. The replacement is pasted in as JSON,
        // so it must be valid in that place.
        File.WriteAllText(path, File.ReadAllText(RaidValuesFile.DefaultPath).Replace("\"chance\": 0.3", values));
        return _home = new HomeFixture(_folder, development, engine =>
        {
            // Clock, culture, raid values and scene are all set in this callback, because a stored
            // raid is judged against the clock as soon as the scene opens.
            WallClock.NowSource = () => _now;
            if (culture != null) DeviceCulture.Current = culture;
            Raids.Register(engine, path);
            engine.Scenes.Register(Scene, "Raids", BuildScene);
        }, Scene);
    }

    /// <summary>
    /// Builds just enough of a home screen for raids. The managers are made before the currency bar
    /// and the raid controls.
    /// </summary>
    static void BuildScene()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var managers = new GameObject("Managers");
        managers.AddComponent<PopupManager>();
        managers.AddComponent<GlobalAudioManager>();
        managers.AddComponent<CameraManager>().MainCam = camera.GetComponent<Camera>();
        managers.AddComponent<IndicatorManager>().NotificationTemplate = GameEngine.Current.Templates.Get(Badges.TemplateName);
        var canvas = InterfaceParts.ScreenCanvas("Home Canvas");
        GameEngine.Current.Templates.Instantiate(CurrencyBar.TemplateName, canvas.Transform);
        Raids.Place(canvas.Transform);
    }

    /// <summary>Moves the wall clock on and lets a frame see it.</summary>
    void Pass(TimeSpan time)
    {
        // The clock jumps in one go and a single frame follows, so hours pass for the raid while
        // animations hardly move.
        _now += time;
        _home!.Host.Step();
    }

    static RaidPopup Raid => RaidPopup.Instance!;
    /// <summary>
    /// Looked up at each use, since each launch has its own button; Single throws unless there is
    /// exactly one.
    /// </summary>
    static RaidPopupOpener Button => GameEngine.Current.Scenes.FindAll<RaidPopupOpener>().Single();
    static string Caption => Button.StateText!.Text;
    /// <summary>
    /// False both when the button has no indicator and when it has one that is switched off.
    /// </summary>
    static bool Badged => Button.GetComponentInChildren<Indicator>() is { IsActiveAndEnabled: true };

    string StoredRecord()
    {
        // Saves wait in memory until flushed, so without this the file could be missing or out of
        // date.
        _home!.Engine.Saves.Flush();
        return File.ReadAllText(Path.Combine(_folder, RaidPopup.SaveName + SaveUtility.SaveFileExtension));
    }

    /// <summary>
    /// Goes through the button and the popup as a player does, and leaves the raid popup open.
    /// Tests that call Raid.OnTap skip that road.
    /// </summary>
    void StartRaid()
    {
        _home!.Tap(Raids.ButtonName);
        _home.Tap(Raids.StartName);
    }

    [Fact]
    public void A_raid_runs_on_across_a_restart_and_its_reward_is_ready_once_the_clock_passes_its_end_also_while_the_game_was_closed()
    {
        var home = Launch();
        Assert.Equal("idle", home.State["raid"]);
        Assert.Equal(RaidPopupOpener.IdleText, Caption);
        StartRaid();
        Assert.Equal("running", home.State["raid"]);
        Assert.Equal(4L * 3600, home.State["raidSecondsLeft"]);
        Assert.Contains(home.Game.Lines, l => l.Text == "GameEvents | RaidStarted");
        // The record holds the moment of the end, 12:00 plus four hours, and not the time left,
        // which is why the raid goes on while the game is closed.
        Assert.Equal("{\"isRaidActive\":true,\"isRewardReady\":false,\"dateString\":\"2024-03-09T16:00:00.0000000Z\"}", StoredRecord());

        _now += TimeSpan.FromHours(1);
        home = Launch();
        Assert.Equal("running", home.State["raid"]);
        Assert.Equal(3L * 3600, home.State["raidSecondsLeft"]);
        Assert.Equal("03:00:00", Caption);
        Assert.False(Badged);
        home.Tap(Raids.ButtonName);
        Assert.Equal(new[] { nameof(RaidPopup) }, home.Shown);
        Assert.Equal("03:00:00", Raid.TimerText!.Text);
        Assert.False(Raid.RaidButton!.GameObject.ActiveSelf);

        // The clock now reads 18:00, two hours past the stored end.
        _now += TimeSpan.FromHours(5);                     // the raid ended while the game was closed
        home = Launch();
        Assert.Equal("ready", home.State["raid"]);
        Assert.True(Badged);
        Assert.Equal(RaidPopupOpener.ReadyText, Caption);
        home.Tap(Raids.ButtonName);
        // The same button leads to the reward's popup once the raid is over.
        Assert.Equal(new[] { nameof(RaidSuccessPopup) }, home.Shown);
    }

    [Fact]
    public void A_raid_ends_while_the_home_screen_is_open_hiding_the_raid_popup_and_badging_the_button()
    {
        var home = Launch();
        StartRaid();
        Pass(TimeSpan.FromHours(4));
        Assert.Equal("00:00:00", Raid.TimerText!.Text);     // the end itself is the last second shown
        Assert.Equal("running", home.State["raid"]);
        // A raid ends only when the clock is past its end, not when it is equal to it, so half a
        // second more is needed.
        Pass(TimeSpan.FromSeconds(0.5));
        Assert.Equal("ready", home.State["raid"]);
        Assert.False(Raid.IsShown);
        Assert.True(Badged);
        // Though hidden, the popup is already set up for the next raid: start button back, timer
        // gone.
        Assert.True(Raid.RaidButton!.GameObject.ActiveSelf);
        Assert.False(Raid.TimerHolder!.ActiveSelf);
    }

    /// <summary>
    /// Two digits are the least the hours take, not the most: 100 hours shows three. Hours are
    /// never turned into days.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(3600L * 2 + 29 * 60 + 59, "02:29:59")]
    [InlineData(3600L * 30 - 1, "29:59:59")]               // whole hours, past a day
    [InlineData(3600L * 100, "100:00:00")]
    public void The_countdown_shows_whole_total_hours_minutes_and_seconds(long seconds, string shown) =>
        Assert.Equal(shown, RaidPopup.FormatCountdown(seconds));

    [Theory]
    [InlineData("2.5", "02:29:59")]
    [InlineData("30", "29:59:59")]
    public void A_raid_just_started_counts_down_from_its_whole_length_on_the_popup_and_the_button(string hours, string shown)
    {
        Launch();
        Raid.Timer = float.Parse(hours, CultureInfo.InvariantCulture);
        Raid.OnTap();
        // Less than a second, to show that fractions are cut and not rounded: 2.5 hours is 9000 s,
        // 8999.6 s remain, and 02:29:59 is shown.
        Pass(TimeSpan.FromSeconds(0.4));
        Assert.Equal(shown, Raid.TimerText!.Text);
        Assert.Equal(shown, Caption);
    }

    [Fact]
    public void A_development_build_s_raid_lasts_15_seconds()
    {
        var home = Launch(development: true);
        StartRaid();
        Assert.Equal(15L, home.State["raidSecondsLeft"]);
        Pass(TimeSpan.FromSeconds(15.5));
        Assert.Equal("ready", home.State["raid"]);
    }

    [Fact]
    public void Collecting_credits_and_saves_the_gems_and_clears_the_raid_at_the_tap_once_so_a_quit_mid_flight_neither_loses_nor_doubles_them()
    {
        var home = Launch();
        StartRaid();
        Pass(TimeSpan.FromHours(4.1));
        home.Tap(Raids.ButtonName);
        Assert.Equal(1, home.Plays(Sounds.Win));           // the reward's popup opens with a fanfare
        Assert.Equal(new[] { nameof(RaidSuccessPopup) }, home.Shown);

        // With no settling time the checks below see the state right at the tap, before the gems
        // have flown to the counter.
        home.Tap(Raids.CollectName, settle: 0f);
        Assert.Equal(40, home.Gems.GetResource());
        Assert.Equal("idle", home.State["raid"]);
        Assert.Equal(1, home.Plays(Sounds.Coin));
        home.Engine.Saves.Flush();                           // what a crash right now would leave on disk
        Assert.Contains("{\"value\":40,\"key\":\"Diamond\"}", File.ReadAllText(Path.Combine(_folder, "Resources.orvix")));
        Assert.Contains("\"isRewardReady\":false", StoredRecord());

        // The popup's tap and the raid's own method are both called again. The ready state was
        // cleared by the first tap, so neither may pay or log a second time.
        RaidSuccessPopup.Instance!.OnTap();                 // again, by any road: nothing more is paid
        Raid.AfterGatherReward();
        Assert.Equal(40, home.Gems.GetResource());
        Assert.Single(home.Game.Lines, l => l.Text == "GameEvents | RaidRewardCollected");
        home.Host.Run(1f);
        Assert.False(Badged);

        home = Launch();                                     // quit while the 50 gems still flew
        Assert.Equal(40, home.Gems.GetResource());
        Assert.Equal("idle", home.State["raid"]);
        Assert.False(Badged);
    }

    [Fact]
    public void Hiding_the_reward_without_collecting_clears_the_badge_and_keeps_the_reward_which_badges_again_at_the_next_start()
    {
        var home = Launch();
        StartRaid();
        Pass(TimeSpan.FromHours(5));
        home.Tap(Raids.ButtonName);
        // Closing is not collecting: the badge goes for this session, but the stored state stays
        // ready, so the button still opens the reward.
        home.Tap("Close " + Raids.SuccessName);
        Assert.False(Badged);
        Assert.Equal("ready", home.State["raid"]);
        home.Tap(Raids.ButtonName);
        Assert.Equal(new[] { nameof(RaidSuccessPopup) }, home.Shown);

        // The badge is raised anew from the stored record, and the gems are still unpaid.
        home = Launch();
        Assert.True(Badged);
        Assert.Equal(0, home.Gems.GetResource());
    }

    [Fact]
    public void A_raid_cannot_start_while_one_runs_or_its_reward_waits()
    {
        var home = Launch();
        Raid.OnTap();
        // A second start at 13:00 would store 17:00 as the end, so an unchanged record proves that
        // the tap was ignored.
        string record = StoredRecord();
        Pass(TimeSpan.FromHours(1));
        Raid.OnTap();
        Assert.Equal(record, StoredRecord());
        // Five hours have passed in all, so the raid is over; a tap now must not replace the
        // waiting reward with a new raid.
        Pass(TimeSpan.FromHours(4));
        Raid.OnTap();
        Assert.Equal("ready", home.State["raid"]);
        Assert.Single(home.Game.Lines, l => l.Text == "GameEvents | RaidStarted");
    }

    [Fact]
    public void The_raider_jumps_while_a_raid_runs_and_after_its_end_until_the_reward_s_popup_is_hidden()
    {
        var home = Launch();
        var raider = home.Engine.Scenes.FindAll<RaidCharacterAnimation>().Single();
        // Kept so that the raider can be checked to land exactly where it stood, and not wherever
        // the last jump left it.
        var rest = raider.GameObject.RectTransform!.AnchoredPosition;
        Assert.False(raider.IsJumping);
        StartRaid();
        Assert.True(raider.IsJumping);
        home.Host.Run(0.3f);
        Assert.NotEqual(rest, raider.GameObject.RectTransform.AnchoredPosition);

        Pass(TimeSpan.FromHours(5));
        Assert.True(raider.IsJumping);
        home.Tap(Raids.ButtonName);
        home.Tap(Raids.CollectName);
        Assert.False(raider.IsJumping);
        Assert.Equal(rest, raider.GameObject.RectTransform.AnchoredPosition);

        // Takes the clock from 17:00 back to 12:30. The raid begun there ends at 16:30, so it is
        // running when the next launch reads it.
        _now += TimeSpan.FromHours(-4.5);                    // a raid running at the next start jumps from its first frame
        Raid.OnTap();
        home = Launch();
        Assert.True(home.Engine.Scenes.FindAll<RaidCharacterAnimation>().Single().IsJumping);
    }

    [Fact]
    public void A_running_raid_s_end_is_one_moment_whatever_the_culture_it_was_started_and_read_in()
    {
        Launch(culture: CultureInfo.GetCultureInfo("en-US"));
        Raid.OnTap();
        Assert.Contains("\"dateString\":\"2024-03-09T16:00:00.0000000Z\"", StoredRecord());

        _now += TimeSpan.FromMinutes(90);
        // The Thai calendar counts years 543 ahead, so a date read by the device's culture would
        // land in another century. 240 minutes less the 90 passed leaves 150.
        var home = Launch(culture: CultureInfo.GetCultureInfo("th-TH"));   // another calendar and date order
        Assert.Equal("running", home.State["raid"]);
        Assert.Equal(150L * 60, home.State["raidSecondsLeft"]);
        home = Launch(culture: CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal(150L * 60, home.State["raidSecondsLeft"]);
    }

    /// <summary>A raid record as earlier builds left it in the data folder.</summary>
    void StoreRunningRaid(string end)
    {
        // This runs before Launch, which would otherwise create the folder. The file name is
        // written out, so a renamed save would leave this record unread and fail the tests.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "Raid_State.orvix"), $"{{\"isRaidActive\":true,\"isRewardReady\":false,\"dateString\":\"{end}\"}}");
    }

    [Theory]
    [InlineData("en-US", "3/9/2024 4:00:00 PM")]              // the device culture's general form, written by earlier builds
    [InlineData("de-DE", "09.03.2024 16:00:00")]
    [InlineData("de-DE", "3/9/2024 4:00:00 PM")]              // a US record read on a device set up otherwise since
    public void A_running_raid_s_end_stored_in_the_local_form_of_earlier_builds_is_read_and_stored_again_in_the_fixed_form(string culture, string end)
    {
        StoreRunningRaid(end);
        var home = Launch(culture: CultureInfo.GetCultureInfo(culture));
        // The old form names no zone and is read as local time, so the expected end depends on the
        // machine. In UTC it is four hours off; at UTC+9 it is 07:00 UTC, already past, so the
        // raid is ready; at UTC-5 it is nine hours off and held at four.
        var endUtc = new DateTime(2024, 3, 9, 16, 0, 0, DateTimeKind.Local).ToUniversalTime();
        // The clock of a zone far east may already be past the end; one far west holds it at a whole raid from now.
        long left = (long)Math.Clamp((endUtc - _noon).TotalSeconds, 0, 4 * 3600);
        Assert.Equal(left > 0 ? "running" : "ready", home.State["raid"]);
        if (left > 0) Assert.Equal(left, home.State["raidSecondsLeft"]);
        Assert.DoesNotContain(home.Game.Warnings, w => w.StartsWith("RaidPopup"));
        // Loading alone must have rewritten the record, as no raid was started here.
        Assert.DoesNotContain(end, StoredRecord());
    }

    [Theory]
    [InlineData("2024-03-09T16:00:00.0000000")]               // no zone: could be any of a day's moments
    [InlineData("soon")]
    [InlineData("")]
    public void A_running_raid_s_end_that_cannot_be_read_is_logged_once_and_counts_as_due_so_its_reward_is_not_lost(string end)
    {
        StoreRunningRaid(end);
        var home = Launch(culture: CultureInfo.GetCultureInfo("en-US"));
        Assert.Equal("ready", home.State["raid"]);
        Assert.True(Badged);
        Assert.Single(home.Game.Warnings, w => w.StartsWith("RaidPopup | The running raid's end"));
        // The first launch saved the raid as ready, so the second has no end to read and nothing
        // to warn about.
        home = Launch();
        Assert.DoesNotContain(home.Game.Warnings, w => w.StartsWith("RaidPopup"));
        Assert.Equal("ready", home.State["raid"]);
        home.Tap(Raids.ButtonName);
        home.Tap(Raids.CollectName, settle: 0f);
        Assert.Equal(40, home.Gems.GetResource());
        Assert.Equal("idle", home.State["raid"]);
    }

    [Fact]
    public void A_clock_set_back_never_makes_a_raid_last_longer_than_a_whole_raid_from_now()
    {
        var home = Launch();
        Raid.OnTap();
        // The stored end is now 76 hours ahead. It is pulled in to four hours from the new time,
        // and that new end is stored too.
        _now -= TimeSpan.FromDays(3);
        home = Launch();
        Assert.Equal(4L * 3600, home.State["raidSecondsLeft"]);
        Assert.Contains("\"dateString\":\"2024-03-06T16:00:00.0000000Z\"", StoredRecord());
    }

    [Fact]
    public void A_running_countdown_allocates_nothing_between_the_seconds_it_shows()
    {
        var home = Launch();
        Raid.OnTap();
        home.Host.Run(1f);                                    // popups settled, the caption shown
        // Moves just off the full second, and the frame after it makes the new caption before
        // measuring starts. From there to 0.61 s the caption stays 03:59:59, so no new text is
        // needed.
        _now += TimeSpan.FromSeconds(0.01);
        home.Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            _now += TimeSpan.FromSeconds(0.02);              // 0.6 s, within one shown second
            home.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_handle_with_tags_in_it_is_shown_as_written()
    {
        var home = Launch();
        string handles = Path.Combine(_folder, "handles-test.txt");
        // The tags are of different kinds and do not pair up, so any treatment of them as markup
        // would show in the result.
        File.WriteAllLines(handles, Enumerable.Range(0, PlayerHandlesFile.Count).Select(i => $"<b>p{i}</color>"));
        Raids.Register(home.Engine, Path.Combine(_folder, "raids-test.json"), handles);
        Raid.OnTap();
        Pass(TimeSpan.FromHours(5));
        home.Tap(Raids.ButtonName);
        home.Tap(Raids.CollectName);                          // a fresh player is named for the next raid
        // Stripping removes the popup's own markup. A handle put in as live markup would lose its
        // tags here and fail the match.
        string shown = RichText.StripTags(RaidSuccessPopup.Instance!.DescText!.Text);
        Assert.Matches(@"^You've raided:\n<b>p\d+</color>$", shown);
    }

    // ---- the raided notice -----------------------------------------------------------------------

    string? NextCheck(HomeFixture home) => SaveUtility.GlobalStrings.HasKey(RaidedPopup.SaveName) ? SaveUtility.GlobalStrings.Get(RaidedPopup.SaveName, "") : null;

    [Fact]
    public void The_notice_never_comes_at_the_first_launch_and_comes_a_second_after_the_start_of_a_due_launch_changing_no_counter()
    {
        // With a chance of 1 any check that is due brings the notice, so its absence means that no
        // check was made.
        var home = Launch(development: true, values: "\"chance\": 1");
        home.Host.Run(2f);
        Assert.Empty(home.Shown);
        Assert.Null(NextCheck(home));

        _now += TimeSpan.FromMinutes(5);
        home = Launch(development: true, values: "\"chance\": 1");
        // The next check, at 13:05, is stored at launch, before the notice has appeared.
        Assert.Equal(StoredDate.ToText(_now + TimeSpan.FromHours(1)), NextCheck(home));
        // The two runs close in on the delay from both sides: nothing at 0.9 s, shown by 1.1 s.
        home.Host.Run(0.9f);
        Assert.Empty(home.Shown);
        home.Host.Run(0.2f);
        Assert.Equal(new[] { nameof(RaidedPopup) }, home.Shown);
        Assert.Equal(1, home.Plays(Sounds.Loss));
        Assert.Contains(home.Game.Lines, l => l.Text == "Checked for raid. State: True");
        var popup = RaidedPopup.Instance!;
        // The amount is shown as a negative number, so the sign is turned to compare the size of
        // the loss.
        int loss = -int.Parse(popup.Displayer!.Amount!.Text, CultureInfo.InvariantCulture);
        Assert.InRange(loss, 10, 30);
        // The handle sits in red colour tags: the text after the opening one is taken and the
        // closing one removed.
        string handle = popup.DescText!.Text.Split("<color=#FF0000>")[1].Replace("</color>", "");
        Assert.Contains(RichText.StripTags(handle), Raids.Handles);
        // The loss is only shown; the gem counter is not touched.
        Assert.Equal(0, home.Gems.GetResource());
        home.Host.Run(0.5f);
        home.Tap(Raids.RaidedOkName);
        Assert.Empty(home.Shown);

        // The clock reads 12:35 and the next check is at 13:05, so even a chance of 1 brings
        // nothing.
        _now += TimeSpan.FromMinutes(30);                    // not due again yet
        home = Launch(values: "\"chance\": 1");
        home.Host.Run(1.5f);
        Assert.Empty(home.Shown);
    }

    [Fact]
    public void With_a_run_to_resume_the_check_does_nothing_and_leaves_the_next_check_s_time()
    {
        // The first launch is there so that the check time and the run can be saved; the second
        // launch then finds them.
        Launch();
        Directory.CreateDirectory(_folder);
        // Two hours overdue, so only the waiting run can be what holds the check back.
        string stored = StoredDate.ToText(_now - TimeSpan.FromHours(2));
        SaveUtility.GlobalStrings.Set(RaidedPopup.SaveName, stored);
        Ramparts.Game.Battle.Managers.ResumeDataManager.CreateResumeData(SceneIndex.TutorialLevel);
        var home = Launch(values: "\"chance\": 1");
        home.Host.Run(1.5f);
        Assert.DoesNotContain(nameof(RaidedPopup), home.Shown);
        // The old time stays, so the check is still due once there is no run to resume.
        Assert.Equal(stored, NextCheck(home));
    }

    [Theory]
    [InlineData(null, true)]                                  // never checked: due now
    [InlineData(-1.0, true)]
    [InlineData(0.0, true)]
    [InlineData(0.5, false)]
    [InlineData(1.0, false)]
    [InlineData(1.5, true)]                                   // further ahead than a wait: the clock was set back
    public void A_check_is_due_when_its_time_has_come_and_a_due_one_sets_the_next_an_hour_on(double? storedHoursAhead, bool due)
    {
        var home = Launch();
        var strings = SaveUtility.GlobalStrings;
        // Whatever the launch stored is cleared, so the row with null really tests a missing time.
        strings.ClearAndSave();
        if (storedHoursAhead is { } h) strings.Set(RaidedPopup.SaveName, StoredDate.ToText(_now + TimeSpan.FromHours(h)));
        string? before = NextCheck(home);
        Assert.Equal(due, RaidedPopup.TakeDueCheck(strings, _now, 1, new NamedLogger("RaidedPopup")));
        // A due check stores now plus one hour; one that is not due leaves the stored time as it
        // was. An hour ahead exactly still counts as waiting, while 1.5 hours is more than a wait
        // can be.
        Assert.Equal(due ? StoredDate.ToText(_now + TimeSpan.FromHours(1)) : before, NextCheck(home));
        Assert.DoesNotContain(home.Game.Warnings, w => w.StartsWith("RaidedPopup"));
    }

    [Fact]
    public void An_unreadable_next_check_time_is_logged_and_counts_as_due()
    {
        var home = Launch();
        SaveUtility.GlobalStrings.Set(RaidedPopup.SaveName, "13.03.2024 14:00:00");
        Assert.True(RaidedPopup.TakeDueCheck(SaveUtility.GlobalStrings, _now, 1, new NamedLogger("RaidedPopup")));
        Assert.Single(home.Game.Warnings, w => w.StartsWith("RaidedPopup | The next raid check's time \"13.03.2024 14:00:00\""));
        // The unreadable text is replaced by a good time, so one bad value does not make each
        // later check due.
        Assert.Equal(StoredDate.ToText(_now + TimeSpan.FromHours(1)), NextCheck(home));
    }

    [Fact]
    public void Over_a_long_stretch_of_launches_checks_fall_due_hourly_and_about_the_chance_of_them_raise_a_notice()
    {
        var home = Launch();
        // A fixed seed makes the rolls the same on each run, so the range below cannot fail by
        // chance.
        Rng.Seed(1234);
        var strings = SaveUtility.GlobalStrings;
        strings.ClearAndSave();
        strings.AutoSave = false;                            // thousands of checks: the file is not the point here
        var logger = new NamedLogger("RaidedPopup");
        int due = 0, raided = 0;
        var now = _now;
        // That is 14,400 launches. A check is due at the very moment stored, so every sixth one
        // takes it, 2,400 in all.
        for (int i = 0; i < 6 * 24 * 100; i++, now += TimeSpan.FromMinutes(10))   // a launch every 10 minutes for 100 days
        {
            if (!RaidedPopup.TakeDueCheck(strings, now, 1, logger)) continue;
            due++;
            if (RaidedPopup.RollRaid(0.3f)) raided++;
        }
        Assert.Equal(24 * 100, due);
        // 720 notices are expected. The standard deviation is about 22, so 70 either way is some
        // three of them.
        Assert.InRange(raided, 2400 * 0.3 - 70, 2400 * 0.3 + 70);
        // The ends of the range are certain: a chance of 0 never raids and a chance of 1 does.
        Assert.False(RaidedPopup.RollRaid(0f));
        Assert.True(RaidedPopup.RollRaid(1f));
    }
}
