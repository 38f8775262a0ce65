/*
 * Tests how GameVersionHandler keeps the save version and install date in the preferences, and
 * converts saves when the version rises. Launch quits the last game, opens a new one on the same
 * folder, optionally edits the preferences, and only then creates the handler, whose check
 * produces the returned Info. Assertions read the stored keys, the handler's log lines through
 * Notices, and _converted, where the test converters note each run. The clock and the current
 * culture are shared state: Launch sets the first, and Dispose restores the second.
 */
using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework.Managers;

/// <summary>Launches on one data folder with a fixed clock, each a new engine whose version handler checks at creation.</summary>
public sealed class GameVersionHandlerTests : IDisposable
{
    /// <summary>
    /// Local times, as GetInstallDate returns them; what is stored is the UTC form made by
    /// FixedForm.
    /// </summary>
    static readonly DateTime _installed = new(2024, 3, 9, 14, 5, 6, DateTimeKind.Local);
    static readonly DateTime _later = new(2024, 7, 1, 9, 30, 0, DateTimeKind.Local);
    const string Prefix = "GameVersionHandler | ";

    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// en-US is set.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly List<string> _converted = new();
    TestGame? _game;

    public GameVersionHandlerTests()
    {
        Directory.CreateDirectory(_folder);
        // A known starting culture, because whether a general-form date can be read depends on it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        _game?.Dispose();
        // Put back so that the changed culture does not leak into code that later runs on this
        // thread.
        CultureInfo.CurrentCulture = _culture;
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    /// <summary>Quits the last launch and launches again; <paramref name="stored"/> changes the preferences first, as another build or a damaged file would have left them.</summary>
    GameVersionHandler.Info Launch(DateTime now, Action<Preferences>? stored = null, int version = GameVersionHandler.BuildVersion,
        Dictionary<int, GameVersionHandler.SaveConverterDelegate>? converters = null)
    {
        _game?.Dispose();
        _game = new TestGame(folder: _folder);
        WallClock.NowSource = () => now;
        // The preferences need an open engine, but must change before the handler exists, since it
        // checks them when created.
        stored?.Invoke(Prefs);
        _game.Engine.Build(() =>
        {
            var handler = new GameObject("Game Version Handler").AddComponent<GameVersionHandler>();
            // Version and converters are set inside the Build action so that the check works with
            // them; after Build it would be too late.
            handler.CurrentVersion = version;
            // Null keeps the handler's own converters; otherwise they are cleared, so the test's
            // converters are the only ones.
            if (converters == null) return;
            handler.Converters.Clear();
            foreach (var (from, convert) in converters) handler.Converters[from] = convert;
        });
        return GameVersionHandler.GetVersionInfo();
    }

    Preferences Prefs => _game!.Engine.Preferences;
    /// <summary>
    /// Keeps the handler's own lines without their prefix, so that log output from elsewhere does
    /// not disturb exact comparisons.
    /// </summary>
    List<(string, LogType)> Notices => _game!.Lines.Where(l => l.Text.StartsWith(Prefix)).Select(l => (l.Text[Prefix.Length..], l.Type)).ToList();
    /// <summary>
    /// The fallback -1 tells a missing key from a stored version 0, as "none" does for the date.
    /// </summary>
    int StoredVersion => Prefs.GetInt(GameVersionHandler.VersionKey, -1);
    string StoredDate => Prefs.GetString(GameVersionHandler.InstallDateKey, "none");

    /// <summary>
    /// UTC in the round-trip format with the invariant culture, so the text does not depend on the
    /// device's language.
    /// </summary>
    static string FixedForm(DateTime local) => local.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes a converter that notes its run before it may throw, so a failed run is listed too.
    /// </summary>
    GameVersionHandler.SaveConverterDelegate Converter(int from, bool fails = false) => () =>
    {
        _converted.Add("from " + from);
        if (fails) throw new IOException("disk full");
    };

    static GameVersionHandler.Info Info(bool updated, bool first, int loaded, int current) =>
        new() { WasUpdated = updated, FirstInstall = first, LoadedVersion = loaded, CurrentVersion = current };

    [Fact]
    public void The_first_launch_stores_the_version_and_the_date_and_later_launches_of_the_same_version_keep_them()
    {
        Assert.Equal(Info(false, true, 0, 0), Launch(_installed));
        Assert.Equal((0, FixedForm(_installed)), (StoredVersion, StoredDate));

        Assert.Equal(Info(false, false, 0, 0), Launch(_later));
        // The clock has moved from March to July, so a rewritten date would show here.
        Assert.Equal((0, FixedForm(_installed)), (StoredVersion, StoredDate));
        Assert.Equal(_installed, GameVersionHandler.GetInstallDate());
        Assert.Empty(Notices);
    }

    [Theory]
    [InlineData(0, "from 0,from 2")]     // there is no converter from 1: skipped silently
    [InlineData(1, "from 2")]
    [InlineData(2, "from 2")]
    public void An_update_runs_the_converters_from_the_stored_version_up_in_order(int stored, string ran)
    {
        Launch(_installed);
        // The stored version is overwritten before the check. From 0 to 3 the steps are 0, 1 and
        // 2, with nothing to run at 1; from 1, the converter for 0 is passed over.
        var info = Launch(_later, prefs => prefs.SetInt(GameVersionHandler.VersionKey, stored), version: 3,
            converters: new() { [0] = Converter(0), [2] = Converter(2) });

        Assert.Equal(Info(true, false, stored, 3), info);
        Assert.Equal(ran, string.Join(",", _converted));
        var expected = new List<(string, LogType)> { ("Update detected, we'll try to convert saves...", LogType.Warning) };
        // Cuts the five characters of "from " off each entry, leaving the version number for the
        // expected line.
        expected.AddRange(ran.Split(',').Select(c => ($"Running converter for version {c[5..]}...", LogType.Warning)));
        expected.Add(($"Saves converted from {stored} to 3.", LogType.Warning));
        Assert.Equal(expected, Notices);
        Assert.Equal(3, StoredVersion);
    }

    [Fact]
    public void A_converter_that_fails_leaves_the_saves_at_its_version_and_the_next_launch_runs_it_again_not_the_ones_before()
    {
        Launch(_installed);
        var converters = new Dictionary<int, GameVersionHandler.SaveConverterDelegate> { [0] = Converter(0), [1] = Converter(1, fails: true), [2] = Converter(2) };
        Launch(_later, version: 3, converters: converters);
        // Converter 2 does not run after 1 has failed: it would receive saves still in the form of
        // version 1.
        Assert.Equal("from 0,from 1", string.Join(",", _converted));
        Assert.Contains(("Converter for version 1 failed: disk full; saves stay at version 1.", LogType.Error), Notices);
        // Converter 0 succeeded, so progress up to 1 is kept and the next launch does not repeat
        // it.
        Assert.Equal(1, StoredVersion);

        _converted.Clear();
        // Replaces the failing converter in the same dictionary; the next launch loads version 1
        // and goes on from there.
        converters[1] = Converter(1);
        Assert.Equal(Info(true, false, 1, 3), Launch(_later, version: 3, converters: converters));
        Assert.Equal("from 1,from 2", string.Join(",", _converted));
        Assert.Equal(3, StoredVersion);
    }

    [Fact]
    public void Saves_of_a_newer_version_are_left_at_it_so_the_next_update_does_not_convert_them_twice()
    {
        Launch(_installed, version: 2);
        var info = Launch(_later, version: 1, converters: new() { [1] = Converter(1) });
        Assert.Equal(Info(false, false, 2, 1), info);
        // Storing 1 here would make the following launch at version 2 run converter 1 on saves
        // that are already at 2.
        Assert.Equal(2, StoredVersion);
        Assert.Equal(new[] { ("Saves are from version 2, newer than this build's 1; they are left as they are.", LogType.Warning) }, Notices);

        Launch(_later, version: 2, converters: new() { [1] = Converter(1) });
        Assert.Empty(_converted);
    }

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("ar-SA", "en-US")]   // an Arabic device writes its dates in the Umm al-Qura calendar
    [InlineData("de-DE", "ar-SA")]
    public void The_install_date_reads_back_the_same_whatever_culture_wrote_it_and_reads_it(string writer, string reader)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writer);
        Launch(_installed);
        Assert.Equal(FixedForm(_installed), StoredDate);

        // Switched between the launches, so that one culture writes the date and another reads it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
        Assert.False(Launch(_later).FirstInstall);
        Assert.Equal(_installed, GameVersionHandler.GetInstallDate());
        Assert.Equal(FixedForm(_installed), StoredDate);
        Assert.Empty(Notices);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("09.03.2024 14:05:06")]            // de-DE's general form, on an en-US device
    [InlineData("2024-02-30T10:00:00.0000000Z")]   // no such day
    public void A_stored_date_that_cannot_be_read_is_logged_once_and_replaced_by_now_and_is_no_second_first_launch(string damaged)
    {
        Launch(_installed);
        // Only the date is damaged; the version from the first launch is still stored.
        var info = Launch(_later, prefs => prefs.SetString(GameVersionHandler.InstallDateKey, damaged));

        Assert.False(info.FirstInstall);
        // The replacement is the time of this launch, not the lost install time.
        Assert.Equal(FixedForm(_later), StoredDate);
        Assert.Equal(_later, GameVersionHandler.GetInstallDate());
        Assert.Equal(new[] { ($"The stored install date \"{damaged}\" cannot be read; it is replaced by now.", LogType.Warning) }, Notices);
    }

    [Fact]
    public void A_launch_after_one_whose_date_went_missing_is_no_first_launch()
    {
        Launch(_installed);
        // With the date key gone the launch still does not count as the first, and now is stored
        // in its place.
        var info = Launch(_later, prefs => prefs.DeleteKey(GameVersionHandler.InstallDateKey));
        Assert.False(info.FirstInstall);
        Assert.Equal(FixedForm(_later), StoredDate);
    }

    [Fact]
    public void A_date_an_older_build_wrote_in_the_device_cultures_general_form_is_kept_and_stored_again_in_the_fixed_form()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Launch(_installed);
        // Written in German form and read on a German device, so the date is understood. The
        // general form stops at whole seconds, which loses nothing here because _installed has no
        // fraction.
        Launch(_later, prefs => prefs.SetString(GameVersionHandler.InstallDateKey, _installed.ToString("G", CultureInfo.CurrentCulture)));
        Assert.Equal(FixedForm(_installed), StoredDate);
        Assert.Equal(_installed, GameVersionHandler.GetInstallDate());
        Assert.Empty(Notices);
    }

    [Fact]
    public void Without_a_handler_an_unreadable_date_counts_as_now_and_is_logged_once()
    {
        _game = new TestGame(folder: _folder);
        WallClock.NowSource = () => _later;
        // Nothing is stored and nothing logged; the call simply answers with the current time.
        Assert.Equal(_later, GameVersionHandler.GetInstallDate());   // none stored
        Prefs.SetString(GameVersionHandler.InstallDateKey, "garbage");
        Assert.Equal(_later, GameVersionHandler.GetInstallDate());
        // The second read gives the same answer but adds no second warning. The text says "counts
        // as now", unlike the handler's "replaced by now".
        Assert.Equal(_later, GameVersionHandler.GetInstallDate());
        Assert.Equal(new[] { ("The stored install date \"garbage\" cannot be read; it counts as now.", LogType.Warning) }, Notices);
        Assert.Equal(default, GameVersionHandler.GetVersionInfo());
    }
}
