using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Interface;

/// <summary>
/// The home screen's play button: reports the level's start, records the run (its scene, the
/// earlier run erased) and loads the current level's scene behind the loading screen. A tap while
/// a scene loads is let go: the level is on its way, and a second report or record would count
/// one start twice.
/// </summary>
public sealed class LevelStartController : Component
{
    public Button? StartButton;

    protected override void Awake()
    {
        StartButton = GetComponent<Button>();
        if (StartButton != null) StartButton.OnClick.AddListener(OnTap);
        else Debug.LogError($"{Name} has no button to start a level with.");
    }

    public void OnTap()
    {
        if (SceneLoader.Instance is { IsLoading: true }) return;
        if (LevelStatusManager.Instance is not { } status)
        {
            Debug.LogError($"{Name} found no LevelStatusManager: there is no level to start.");
            return;
        }
        var level = status.GetCurrentLevelInfo();
        if (level.SceneBuildIndex < 0) return; // no level at all: reported by the manager
        GameEvents.LogLevelStarted(status.GetCurrentLevelNo());
        ResumeDataManager.CreateResumeData(level.SceneBuildIndex);
        SceneLoader.LoadScene(level.SceneBuildIndex, false);
    }
}
