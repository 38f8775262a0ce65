using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// The level's pause menu: the game's time stands still while it is shown and runs on as it
/// did once it is hidden; it can also restart the level, from nothing. Once the level's end has begun
/// it opens no more.
/// </summary>
public sealed class PausePopup : BasePopup<PausePopup>
{
    float _timeScaleBefore = 1f;

    public override void Show()
    {
        // A press that came in the frame the level's end began.
        if (!IsShown && LevelHasEnded) return;
        if (!IsShown) _timeScaleBefore = Time.TimeScale;
        base.Show();
        Time.TimeScale = 0f;
    }

    public override void Hide()
    {
        bool wasShown = IsShown;
        base.Hide();
        // Hiding every popup also reaches a pause menu that was never open: time is left alone then.
        if (wasShown) Time.TimeScale = _timeScaleBefore;
    }

    /// <summary>
    /// Loads the open level afresh, behind the loading screen: its run starts again from nothing, as
    /// a new run does. Once the level has ended (its end sequence has begun) the level stays as it is.
    /// </summary>
    public void RestartLevel()
    {
        if (LevelHasEnded) return;
        int scene = Engine.Scenes.ActiveScene.BuildIndex;
        ResumeDataManager.RestartRun(scene);
        SceneLoader.LoadScene(scene, false);
    }

    /// <summary>Whether the level's end has begun: from then on the pause menu neither opens nor restarts.</summary>
    public static bool LevelHasEnded => WaveManager.Instance is { } waves && waves.IsStopped();
}

/// <summary>
/// On the level's pause button: from the start of the level's end sequence (win or fail) the button
/// takes no press, so the end can be neither dodged nor thrown away by a restart.
/// </summary>
public sealed class PauseButtonLock : Component
{
    Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void LateUpdate()
    {
        if (_button != null && PausePopup.LevelHasEnded) _button.Interactable = false;
    }
}
