using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Leads the player out of the entry scene once the analytics SDK has finished its start-up: to
/// the home screen when the tutorial is finished, else into the tutorial level, whose run is
/// recorded (and its start reported) first when no run is recorded. Lives for the whole run and
/// chooses once: a second report of the SDK moves nobody.
/// </summary>
public sealed class EntrySceneHandler : MonoSingleton<EntrySceneHandler>
{
    /// <summary>Build index of the home screen.</summary>
    public const int FIRST_SCENE_INDEX = 1;
    /// <summary>Build index of the tutorial level.</summary>
    public const int TUTORIAL_SCENE_INDEX = 2;

    bool sceneChosen;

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
        if (sceneChosen) return;
        sceneChosen = true;
        if (GameplayTutorial.IsGameplayTutorialFinished())
        {
            // The home screen offers a recorded run itself.
            SceneLoader.LoadScene(FIRST_SCENE_INDEX, skipLoadingScreen: false);
            return;
        }
        ResumeDataManager.Data? record = null;
        if (!ResumeDataManager.TryGetResumeData(ref record))
        {
            ResumeDataManager.CreateResumeData(TUTORIAL_SCENE_INDEX);
            GameEvents.LogLevelStarted(0);
        }
        SceneLoader.LoadScene(TUTORIAL_SCENE_INDEX, skipLoadingScreen: false);
    }
}
