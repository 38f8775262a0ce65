using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// The home screen's offer to go back to a level run left unfinished. At its first frame it looks
/// for the resume record: none, and it stays hidden; one naming a level's scene, and it opens,
/// its yes button reloading that scene (whose components restore the run from their resume
/// files) and its no button erasing the run. A record naming anything else (the home screen, a
/// demo, a scene this build does not have) is no run to go back to: it is erased and nothing is
/// offered, so a bad record never comes back at every start.
/// </summary>
public sealed class ResumeGamePopup : BasePopup<ResumeGamePopup>
{
    public Button? YesButton, NoButton;

    ResumeDataManager.Data? _resumeData;

    protected override void Start()
    {
        base.Start();
        ResumeDataManager.Data? record = null;
        if (!ResumeDataManager.TryGetResumeData(ref record)) return;
        if (!LevelScenes.Contains(Engine, record!.LevelIndex))
        {
            Debug.LogWarning($"The interrupted run names scene {record.LevelIndex}, which is no level's scene; it is dropped.");
            ResumeDataManager.ClearResumeData();
            return;
        }
        _resumeData = record;
        YesButton?.OnClick.AddListener(OnTapYes);
        NoButton?.OnClick.AddListener(OnTapNo);
        Show();
    }

    /// <summary>Loads the run's scene behind the loading screen; its resume files stay for it to read.</summary>
    public void OnTapYes()
    {
        if (_resumeData != null) SceneLoader.LoadScene(_resumeData.LevelIndex, false);
    }

    /// <summary>Erases the run, the record and every resume file, and closes the offer.</summary>
    public void OnTapNo()
    {
        _resumeData = null;
        ResumeDataManager.ClearResumeData();
        Hide();
    }
}
