using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// Keeps the version of the save data and the date of the first launch in the preferences. At
/// creation it reads what the last launch left, runs the save converters of the versions between
/// the stored one and this build's, and records the result (<see cref="GetVersionInfo"/>).
///
/// The install date is stored in one form whatever the device's culture: UTC, as the invariant
/// round-trip text ("2024-03-09T13:05:06.0000000Z"). A date in the device culture's general form
/// (as older builds wrote it) is read and stored again in that form; anything else is logged and
/// replaced by now. Whether this is the first launch does not hang on the date: any launch before
/// left the version key behind.
/// </summary>
public sealed class GameVersionHandler : SceneSingleton<GameVersionHandler>
{
    /// <summary>The save-data version of this build.</summary>
    public const int BuildVersion = 0;
    public const string VersionKey = StoredNames.Preferences.GameVersion;
    public const string InstallDateKey = StoredNames.Preferences.InstallDate;

    /// <summary>What the check at creation found; all false and 0 before it.</summary>
    public struct Info
    {
        /// <summary>The stored version was older than this build's.</summary>
        public bool WasUpdated;
        /// <summary>Nothing of an earlier launch was stored.</summary>
        public bool FirstInstall;
        /// <summary>The stored version (0 when none was stored).</summary>
        public int LoadedVersion;
        public int CurrentVersion;
    }

    /// <summary>Converts the saved data of one version to the next.</summary>
    public delegate void SaveConverterDelegate();

    /// <summary>The version this build's saves are at. A field so that a test can play a later build.</summary>
    public int CurrentVersion = BuildVersion;

    readonly NamedLogger _logger = new("GameVersionHandler");
    Info _versionInfo;

    /// <summary>The save converters by the version they convert from. Set before creation, when the check runs.</summary>
    public Dictionary<int, SaveConverterDelegate> Converters { get; } = new()
    {
        [0] = () => { },
        [1] = () => { },
    };

    /// <summary>The registered handler's result, or all false and 0 without one.</summary>
    public static Info GetVersionInfo() => Instance?._versionInfo ?? default;

    /// <summary>
    /// The local date and time of the first launch, or now when none is stored. A stored text that
    /// cannot be read is logged once and counts as now.
    /// </summary>
    public static DateTime GetInstallDate()
    {
        var engine = GameEngine.Current;
        var prefs = engine.Preferences;
        if (!prefs.HasKey(InstallDateKey)) return WallClock.Now;
        string text = prefs.GetString(InstallDateKey, "");
        if (TryReadInstallDate(text, out var utc, out _)) return utc.ToLocalTime();
        var notice = engine.State.Get<UnreadableDateNotice>();
        if (!notice.Logged)
        {
            notice.Logged = true;
            new NamedLogger("GameVersionHandler").LogWarning(UnreadableDate(text) + " counts as now.");
        }
        return WallClock.Now;
    }

    sealed class UnreadableDateNotice { public bool Logged; }

    protected override bool Persistent => true;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        CheckVersion(Engine.Preferences);
    }

    void CheckVersion(Preferences prefs)
    {
        bool launchedBefore = prefs.HasKey(VersionKey) || prefs.HasKey(InstallDateKey);
        int stored = prefs.GetInt(VersionKey, 0);
        _versionInfo = new Info
        {
            WasUpdated = stored < CurrentVersion,
            FirstInstall = !launchedBefore,
            LoadedVersion = stored,
            CurrentVersion = CurrentVersion,
        };

        int reached = stored;
        if (_versionInfo.WasUpdated) reached = ConvertSaves(stored);
        else if (stored > CurrentVersion)
            // Written down to this build's number, the next update would convert saves converted already.
            _logger.LogWarning($"Saves are from version {stored}, newer than this build's {CurrentVersion}; they are left as they are.");
        else reached = CurrentVersion;

        KeepInstallDate(prefs);
        prefs.SetInt(VersionKey, reached);
    }

    /// <summary>Runs the converters from <paramref name="stored"/> up; the version the saves reached.</summary>
    int ConvertSaves(int stored)
    {
        _logger.LogWarning("Update detected, we'll try to convert saves...");
        for (int version = stored; version < CurrentVersion; version++)
        {
            if (!Converters.TryGetValue(version, out var converter)) continue;
            _logger.LogWarning($"Running converter for version {version}...");
            try { converter(); }
            catch (Exception e)
            {
                // Stored as reached so far: the next launch tries this converter again, not the ones before it.
                _logger.LogError($"Converter for version {version} failed: {e.Message}; saves stay at version {version}.");
                return version;
            }
        }
        _logger.LogWarning($"Saves converted from {stored} to {CurrentVersion}.");
        return CurrentVersion;
    }

    void KeepInstallDate(Preferences prefs)
    {
        if (prefs.HasKey(InstallDateKey))
        {
            string text = prefs.GetString(InstallDateKey, "");
            if (TryReadInstallDate(text, out var utc, out bool fixedForm))
            {
                if (!fixedForm) prefs.SetString(InstallDateKey, InstallDateText(utc));
                return;
            }
            _logger.LogWarning(UnreadableDate(text) + " is replaced by now.");
        }
        prefs.SetString(InstallDateKey, InstallDateText(WallClock.UtcNow));
    }

    static string InstallDateText(DateTime utc) => StoredDate.ToText(utc);

    static string UnreadableDate(string text) => $"The stored install date \"{text}\" cannot be read; it";

    /// <summary>
    /// Reads a stored install date: the fixed form, or else the general form of the device's
    /// culture, as builds before the fixed form wrote it (<paramref name="fixedForm"/> false).
    /// </summary>
    static bool TryReadInstallDate(string text, out DateTime utc, out bool fixedForm)
    {
        fixedForm = StoredDate.TryRead(text, out utc);
        if (fixedForm) return true;
        if (DateTime.TryParseExact(text, "G", CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var local))
        {
            utc = local.ToUniversalTime();
            return true;
        }
        return false;
    }
}
