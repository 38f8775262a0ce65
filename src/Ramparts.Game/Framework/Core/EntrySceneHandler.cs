using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Leads the player out of the entry scene once the analytics SDK has finished its start-up: to
/// the home screen when the tutorial is finished (or the player has won levels or has a run of
/// another level recorded, which means the same), else into the tutorial level, whose run is
/// recorded (and its start reported) first when no run of it is recorded. Lives for the whole run and
/// chooses once: a second report of the SDK moves nobody.
/// </summary>
public sealed class EntrySceneHandler : SceneSingleton<EntrySceneHandler>
{
    /// <summary>Build index of the home screen.</summary>
    public const int FirstSceneIndex = 1;
    /// <summary>Build index of the tutorial level.</summary>
    public const int TutorialSceneIndex = 2;

    bool _sceneChosen;

    protected override bool Persistent => true;

    protected override void Start()
    {
        if (IsStray()) return;
        GameManager.ApplyTargetFrameRate();
        if (!SDKInitializer.ListenForInitLaunched(OnSDKInitLaunched))
            Debug.LogError($"{Name}: there is no SDKInitializer; the game cannot leave the entry scene.");
    }

    /// <summary>Handler of <see cref="SDKInitializer.InitLaunchedEvent"/>: chooses and loads the first scene, once.</summary>
    public void OnSDKInitLaunched()
    {
        if (_sceneChosen) return;
        _sceneChosen = true;
        ResumeDataManager.Data? record = null;
        if (GameplayTutorial.IsGameplayTutorialFinished() || HasPlayedPastTutorial(ref record))
        {
            // The home screen offers a recorded run itself.
            SceneLoader.LoadScene(FirstSceneIndex, skipLoadingScreen: false);
            return;
        }
        if (record is not { LevelIndex: TutorialSceneIndex })
        {
            if (record != null)
                Debug.LogWarning($"{Name}: the recorded run names scene {record.LevelIndex}, which is no level; the tutorial level starts a new run.");
            // Whatever run the files there belong to, no record names it: they are kept aside, not read into the tutorial level.
            ResumeDataManager.CreateResumeDataKeepingUnknownRun(TutorialSceneIndex);
            GameEvents.LogLevelStarted(0);
        }
        SceneLoader.LoadScene(TutorialSceneIndex, skipLoadingScreen: false);
    }

    /// <summary>
    /// Whether the player, with no finished tutorial on record (lost or damaged), has been past it all
    /// the same: levels won, or a run of another level recorded (read into <paramref name="record"/>).
    /// Such a player is not sent into the tutorial level with another level's run: the tutorial is
    /// recorded as finished, with a warning.
    /// </summary>
    bool HasPlayedPastTutorial(ref ResumeDataManager.Data? record)
    {
        var status = SaveUtility.LoadFromDisk<LevelStatusManager.Data>(LevelStatusManager.SaveName);
        int won = status?.CurrentLevel ?? 0;
        if (!ResumeDataManager.TryGetResumeData(ref record)) record = null;
        int? otherRun = record != null && record.LevelIndex != TutorialSceneIndex && LevelScenes.Contains(Engine, record.LevelIndex)
            ? record.LevelIndex : null;
        if (won <= 0 && otherRun == null) return false;
        string why = won > 0 ? $"{won} level{(won == 1 ? " is" : "s are")} won" : $"a run of scene {otherRun} is recorded";
        Debug.LogWarning($"{Name}: no finished tutorial is on record but {why}; the tutorial counts as finished.");
        GameplayTutorial.RecordFinished();
        return true;
    }
}
