using System.Collections;
using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The game's only path to the analytics SDK. Each report is a static call that does nothing
/// without a registered <see cref="GameEvents"/>; otherwise it goes to the SDK and then, as the
/// same text, to the log as "GameEvents | …". Level and wave indices come in 0-based and are
/// reported 1-based. Once per launch, after the SDK has started, it reports the launch
/// ("game_launched:True" on the first launch after installation, else "…:False").
/// </summary>
public sealed class GameEvents : SceneSingleton<GameEvents>
{
    public const string LaunchEventFormat = StoredNames.Analytics.LaunchFormat;

    readonly NamedLogger _logger = new("GameEvents");
    bool _launchReportStarted;

    protected override bool Persistent => true;

    protected override void Start()
    {
        // A duplicate goes at the end of its first frame and leaves the launch to the registered one.
        if (IsStray()) return;
        SDKInitializer.ListenForInitLaunched(OnSDKInitLaunched);
    }

    /// <summary>Handler of <see cref="SDKInitializer.InitLaunchedEvent"/>: reports the launch, once however often the SDK reports.</summary>
    public void OnSDKInitLaunched()
    {
        if (_launchReportStarted) return;
        _launchReportStarted = true;
        StartRoutine(ReportLaunch());
    }

    IEnumerator ReportLaunch()
    {
        yield return null;
        yield return new WaitUntil(SDKInitializer.SDKsInitialized);
        Custom(this, Format(LaunchEventFormat, GameVersionHandler.GetVersionInfo().FirstInstall));
    }

    public static void LogLevelStarted(int levelIndex)
    {
        if (Instance is not { } events) return;
        string level = Format("{0}", levelIndex + 1);
        events.Engine.Analytics.GameStarted(level);
        events._logger.Log("LogLevelStarted:" + level);
    }

    public static void LogLevelEnded(int levelIndex, int waveIndex, bool success)
    {
        if (Instance is not { } events) return;
        events.Engine.Analytics.GameFinished(success, 0, Format("Level{0}", levelIndex + 1), Format("Wave{0}", waveIndex + 1), null);
        events._logger.Log(Format("LogLevelEnded:{0}:{1}:{2}", levelIndex + 1, waveIndex + 1, success));
    }

    public static void LogUpgradePurchased(string upgradeName, int upgradeLevel)
    {
        if (Instance is not { } events) return;
        events.Engine.Analytics.Upgrade(upgradeName, upgradeLevel);
        events._logger.Log(Format("UpgradePurchased:{0}:{1}", upgradeName, upgradeLevel));
    }

    public static void LogTutorialStarted() => Custom(StoredNames.Analytics.TutorialStarted);
    public static void LogTutorialFinished() => Custom(StoredNames.Analytics.TutorialFinished);
    public static void LogRaidStarted() => Custom(StoredNames.Analytics.RaidStarted);
    public static void LogRaidRewardCollected() => Custom(StoredNames.Analytics.RaidRewardCollected);

    static void Custom(string name)
    {
        if (Instance is { } events) Custom(events, name);
    }

    static void Custom(GameEvents events, string name)
    {
        events.Engine.Analytics.CustomEvent(name);
        events._logger.Log(name);
    }

    /// <summary>Event texts are keys in the analytics: the same digits and signs in every culture.</summary>
    static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
