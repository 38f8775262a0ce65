/*
 * Checks that preferences survive a restart of the engine and that bad values or damaged files do
 * not spoil the rest. A restart is played by disposing the host and opening another on the same
 * folder, so values read afterwards come from the file. Warnings and errors from every host of a
 * test gather in one list, which lets the tests count complaints across restarts. Damaged content
 * is planted between two hosts, while none is running.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Stays the same for the whole test, so a reopened host finds the file of the one before.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-prefs-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _problems = new();
    HeadlessHost _host;

    public PreferencesTests() => _host = Open();

    HeadlessHost Open() => new(new EngineOptions
    {
        DataFolder = _folder,
        LogSink = (m, t) => { if (t is LogType.Warning or LogType.Error) _problems.Add(m); },
    });

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_is_refused_and_later_changes_still_reach_the_file(float odd)
    {
        var prefs = _host.Engine.Preferences;
        // A valid value goes in first, so the test can tell a refused change, which leaves 0.5,
        // from one that resets the key.
        prefs.SetFloat("volume", 0.5f);
        prefs.SetFloat("volume", odd);
        prefs.SetInt("level", 3);
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Contains(_problems, p => p.Contains("volume"));

        // JSON has no number for NaN or infinity, so one accepted value could make the whole save
        // fail and take the level with it.
        _host.Dispose();
        _host = Open();
        Assert.Equal(3, _host.Engine.Preferences.GetInt("level"));
        Assert.Equal(0.5f, _host.Engine.Preferences.GetFloat("volume"));
    }

    [Fact]
    public void Text_with_half_a_surrogate_pair_is_refused_so_the_file_stays_readable()
    {
        var prefs = _host.Engine.Preferences;
        prefs.SetString("name", "Ann 😀");
        // Only the first half of the emoji's two UTF-16 units, which has no valid UTF-8 form.
        prefs.SetString("name", "Ann \ud83d");
        prefs.SetInt("level", 3);
        Assert.Equal("Ann 😀", prefs.GetString("name"));
        Assert.Contains(_problems, p => p.Contains("name"));

        _host.Dispose();
        _host = Open();
        Assert.Equal(("Ann 😀", 3), (_host.Engine.Preferences.GetString("name"), _host.Engine.Preferences.GetInt("level")));
        Assert.DoesNotContain(_problems, p => p.StartsWith("Preferences file is unreadable"));
    }

    /// <summary>
    /// Each file fails in a different way: on reading a value, on decoding the bytes, or on parsing
    /// the structure.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        // An escape that is no character: it parses, and then every read of it throws.
        { "lone surrogate", "{\"name\": \"\\ud800\", \"level\": 3}"u8.ToArray() },
        { "not UTF-8", [.. "{\"name\": \"ab"u8, 0xFF, 0xFE, .. "\", \"level\": 3}"u8] },
        { "cut short", "{\"name\": \"ab\", \"lev"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_cannot_be_read_whole_is_kept_aside_and_the_game_starts_with_defaults_that_persist(string damage, byte[] content)
    {
        // Closed before the file is planted, so that nothing this host saves can replace the
        // damaged content.
        _host.Dispose();
        File.WriteAllBytes(Path.Combine(_folder, Preferences.FileName), content);
        _host = Open();

        var prefs = _host.Engine.Preferences;
        // The level is lost too, even where its text is intact: such a file is given up as a
        // whole.
        Assert.Equal(("none", 0), (prefs.GetString("name", "none"), prefs.GetInt("level")));
        Assert.Single(_problems, p => p.StartsWith("Preferences file is unreadable") && p.Contains("prefs.json.bad"));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder, "prefs.json.bad")));

        prefs.SetInt("level", 4);
        _host.Dispose();
        _host = Open();
        Assert.Equal(4, _host.Engine.Preferences.GetInt("level"));
        // The new save goes to the normal file and leaves the copy as it was, byte for byte.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder, "prefs.json.bad")));
        Assert.True(_problems.Count == 1, $"{damage}: {string.Join(" | ", _problems)}");
    }

    /// <summary>
    /// The fallbacks here must match those in the test data. Results come back boxed, so the
    /// comparison checks the type as well as the value.
    /// </summary>
    static object Read(Preferences prefs, string kind, string key) => kind switch
    {
        "int" => prefs.GetInt(key, 7),
        "float" => prefs.GetFloat(key, 0.5f),
        _ => prefs.GetString(key, "Guest"),
    };

    /// <summary>
    /// Each file pairs one bad value with a good level. Nothing is converted: the text "1" is no
    /// int, and neither is 1.5.
    /// </summary>
    [Theory]
    [InlineData("{\"player_name\": 5, \"level\": 3}", "player_name", "text", "Guest")]
    [InlineData("{\"mute\": \"1\", \"level\": 3}", "mute", "int", 7)]
    [InlineData("{\"mute\": 1.5, \"level\": 3}", "mute", "int", 7)]
    [InlineData("{\"volume\": \"loud\", \"level\": 3}", "volume", "float", 0.5f)]
    [InlineData("{\"player_name\": [\"Ann\"], \"level\": 3}", "player_name", "text", "Guest")]
    public void A_value_of_the_wrong_type_is_logged_by_key_replaced_by_its_default_and_the_file_kept_aside_first(string file, string key, string kind, object fallback)
    {
        _host.Dispose();
        string path = Path.Combine(_folder, Preferences.FileName);
        File.WriteAllText(path, file);
        _host = Open();

        var prefs = _host.Engine.Preferences;
        Assert.Equal(fallback, Read(prefs, kind, key));
        Assert.Equal(3, prefs.GetInt("level"));                              // the other values are kept
        Assert.Single(_problems, p => p.Contains(Preferences.FileName) && p.Contains(key));
        // The copy holds the text from before the bad value was replaced, so the player's data can
        // still be recovered.
        Assert.Equal(file, File.ReadAllText(path + ".bad"));

        _host.Dispose();
        _host = Open();
        // The key gives its default again, now without a complaint, because the bad value is gone
        // from the file.
        Assert.Equal(fallback, Read(_host.Engine.Preferences, kind, key));
        Assert.Equal(3, _host.Engine.Preferences.GetInt("level"));
        Assert.Single(_problems);                                            // said once: the file holds it no more
        Assert.Equal(file, File.ReadAllText(path + ".bad"));
        // A second copy would mean that the restart had found the file damaged again.
        Assert.False(File.Exists(path + ".bad1"));
    }
}
