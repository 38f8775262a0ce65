using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// The level's pause menu: the game's time stands still while it is shown and runs on as it
/// did once it is hidden; it can also restart the level.
/// </summary>
public sealed class PausePopup : BasePopup<PausePopup>
{
    float timeScaleBefore = 1f;

    public override void Show()
    {
        if (!isShown) timeScaleBefore = Time.TimeScale;
        base.Show();
        Time.TimeScale = 0f;
    }

    public override void Hide()
    {
        bool wasShown = isShown;
        base.Hide();
        // Hiding every popup also reaches a pause menu that was never open: time is left alone then.
        if (wasShown) Time.TimeScale = timeScaleBefore;
    }

    /// <summary>Loads the open level afresh, behind the loading screen.</summary>
    public void RestartLevel() => SceneLoader.LoadScene(Engine.Scenes.ActiveScene.BuildIndex, false);
}
