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
public sealed class GameVersionHandler : MonoSingleton<GameVersionHandler>
{
    /// <summary>The save-data version of this build.</summary>
    public const int CURRENT_VERSION = 0;
    public const string VERSION_KEY = StoredNames.Preferences.GameVersion;
    public const string INSTALL_DATE_KEY = StoredNames.Preferences.InstallDate;

    /// <summary>What the check at creation found; all false and 0 before it.</summary>
    public struct Info
    {
        /// <summary>The stored version was older than this build's.</summary>
        public bool wasUpdated;
        /// <summary>Nothing of an earlier launch was stored.</summary>
        public bool firstInstall;
        /// <summary>The stored version (0 when none was stored).</summary>
        public int loadedVersion;
        public int currentVersion;
    }

    /// <summary>Converts the saved data of one version to the next.</summary>
    public delegate void SaveConverterDelegate();

    /// <summary>The version this build's saves are at. A field so that a test can play a later build.</summary>
    public int currentVersion = CURRENT_VERSION;

    readonly NamedLogger logger = new("GameVersionHandler");
    Info versionInfo;

    /// <summary>The save converters by the version they convert from. Set before creation, when the check runs.</summary>
    public Dictionary<int, SaveConverterDelegate> Converters { get; } = new()
    {
        [0] = () => { },
        [1] = () => { },
    };

    /// <summary>The registered handler's result, or all false and 0 without one.</summary>
    public static Info GetVersionInfo() => instance?.versionInfo ?? default;

    /// <summary>
    /// The local date and time of the first launch, or now when none is stored. A stored text that
    /// cannot be read is logged once and counts as now.
    /// </summary>
    public static DateTime GetInstallDate()
    {
        var engine = GameEngine.Current;
        var prefs = engine.Preferences;
        if (!prefs.HasKey(INSTALL_DATE_KEY)) return WallClock.Now;
        string text = prefs.GetString(INSTALL_DATE_KEY, "");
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
        bool launchedBefore = prefs.HasKey(VERSION_KEY) || prefs.HasKey(INSTALL_DATE_KEY);
        int stored = prefs.GetInt(VERSION_KEY, 0);
        versionInfo = new Info
        {
            wasUpdated = stored < currentVersion,
            firstInstall = !launchedBefore,
            loadedVersion = stored,
            currentVersion = currentVersion,
        };

        int reached = stored;
        if (versionInfo.wasUpdated) reached = ConvertSaves(stored);
        else if (stored > currentVersion)
            // Written down to this build's number, the next update would convert saves converted already.
            logger.LogWarning($"Saves are from version {stored}, newer than this build's {currentVersion}; they are left as they are.");
        else reached = currentVersion;

        KeepInstallDate(prefs);
        prefs.SetInt(VERSION_KEY, reached);
    }

    /// <summary>Runs the converters from <paramref name="stored"/> up; the version the saves reached.</summary>
    int ConvertSaves(int stored)
    {
        logger.LogWarning("Update detected, we'll try to convert saves...");
        for (int version = stored; version < currentVersion; version++)
        {
            if (!Converters.TryGetValue(version, out var converter)) continue;
            logger.LogWarning($"Running converter for version {version}...");
            try { converter(); }
            catch (Exception e)
            {
                // Stored as reached so far: the next launch tries this converter again, not the ones before it.
                logger.LogError($"Converter for version {version} failed: {e.Message}; saves stay at version {version}.");
                return version;
            }
        }
        logger.LogWarning($"Saves converted from {stored} to {currentVersion}.");
        return currentVersion;
    }

    void KeepInstallDate(Preferences prefs)
    {
        if (prefs.HasKey(INSTALL_DATE_KEY))
        {
            string text = prefs.GetString(INSTALL_DATE_KEY, "");
            if (TryReadInstallDate(text, out var utc, out bool fixedForm))
            {
                if (!fixedForm) prefs.SetString(INSTALL_DATE_KEY, InstallDateText(utc));
                return;
            }
            logger.LogWarning(UnreadableDate(text) + " is replaced by now.");
        }
        prefs.SetString(INSTALL_DATE_KEY, InstallDateText(WallClock.UtcNow));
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
