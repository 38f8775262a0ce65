using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// What the win and fail popups share. Showing one closes the level run: the level's end is
/// reported, the gem counter is shown and the gold counter hidden, the rewards are granted and
/// listed, the level is ended and the run's resume files are erased (the win popup also advances
/// the level count). That work is done once per level, by whichever popup is shown first, however
/// often either is shown. From then on the battle stands still behind the popup (time scale 0):
/// no wave ends, nothing is saved for the run again, no hut pays and the castle sends no troops;
/// the popup fades and folds on real time, and its button loads the home screen, which sets the
/// time scale back to 1. Development builds show the popup with a key (<see cref="DebugKey"/>).
/// The popup is the level's win or fail screen: it registers itself with the level's
/// <see cref="LevelState"/> as it starts, which is how the battle sees it and the castle's end
/// sequences show it.
/// </summary>
public abstract class EndOfLevelPopup<T> : BasePopup<T>, ILevelEndScreen where T : EndOfLevelPopup<T>
{
    /// <summary>The home screen's build index, which the popup's button loads.</summary>
    public const int HomeScene = 1;

    /// <summary>The reward row, found among the popup's children at creation.</summary>
    protected RewardLister? RewardLister;

    /// <summary>Whether this popup has done the end-of-level work.</summary>
    public bool HasEndedLevel { get; private set; }

    /// <summary>The key that shows the popup in development builds.</summary>
    protected abstract Key DebugKey { get; }

    /// <summary>The popup's own end-of-level work, after the shared beginning (report, counters).</summary>
    protected abstract void EndLevel(LevelStatusManager? status);

    /// <summary>Whether the report says the level was won.</summary>
    protected abstract bool Success { get; }

    // Found at the first need and kept.
    readonly ManagerLink<WaveManager> _waves = new();
    readonly ManagerLink<LevelStatusManager> _status = new();
    readonly ManagerLink<ResourceManager> _resources = new();
    readonly ManagerLink<GameManager> _level = new();

    bool ILevelEndScreen.IsShown => IsShown;

    protected override void Awake()
    {
        base.Awake();
        RewardLister = GetComponentInChildren<RewardLister>(includeInactive: true);
        if (RewardLister == null) Debug.LogError($"{Name} has no RewardLister among its children; its rewards are granted but not listed.");
    }

    protected override void Start()
    {
        base.Start();
        if (IsStray() || Waves is not { } manager) return;
        if (Success) manager.Level.WinScreen = this;
        else manager.Level.FailScreen = this;
    }

    /// <summary>The level's wave manager, which holds its state.</summary>
    WaveManager? Waves => _waves.Get(this, "the battle does not see the popup, and showing it stops no wave");

    // A key press must not end a level for a player: the keys are a developer's shortcut.
    protected override void Update()
    {
        if (Engine.App.IsDevelopmentBuild && Input.GetKeyDown(DebugKey)) Show();
    }

    public override void Show()
    {
        base.Show();
        Time.TimeScale = 0f;
        if (LevelHasEnded) return;
        HasEndedLevel = true;
        // Shown without a sequence (a development key): the level ends here.
        Waves?.Level.End();
        var levels = _status.Get(this, "the level's rewards and count are left alone");
        GameEvents.LogLevelEnded(levels?.GetCurrentLevelNo() ?? 0, Waves?.GetWaveIndex() ?? 0, Success);
        if (_resources.Get(this, "the counters do not change to the gems") is { } counters)
        {
            counters.VisibleResourceState(ResourceType.Diamond, true);
            counters.VisibleResourceState(ResourceType.Gold, false);
        }
        EndLevel(levels);
    }

    /// <summary>Whether either end popup of the scene has ended the level already.</summary>
    static bool LevelHasEnded => WinPopup.Instance is { HasEndedLevel: true } || FailPopup.Instance is { HasEndedLevel: true };

    /// <summary>
    /// Grants the rewards and lists them. The counters' file is written before anything else of the
    /// level's end, so a run that is cut off there keeps what it was given.
    /// </summary>
    protected void Grant(LevelStatusManager.Reward[] rewards)
    {
        foreach (var reward in rewards) reward.AddReward();
        if (rewards.Length > 0) ResourceController.Save.Resources.SaveToDisk();
        RewardLister?.ShowRewards(rewards);
    }

    /// <summary>Binds the popup's one button to <paramref name="onTap"/>; a popup without it says so.</summary>
    protected void BindButton(Button? button, Action onTap, string what)
    {
        if (button != null) button.OnClick.AddListener(onTap);
        else Debug.LogError($"{Name} has no {what} button.");
    }

    /// <summary>Ends the level in the lifecycle and erases the run: it cannot be resumed any more.</summary>
    protected void CloseRun(bool success)
    {
        _level.Get(this, "the level's lifecycle does not hear of its end")?.EndGame(success);
        ResumeDataManager.CloseRun();
    }

    /// <summary>The button's work: the run erased (again), then home behind the loading screen.</summary>
    protected static void ReturnHome()
    {
        ResumeDataManager.ClearResumeData();
        SceneLoader.LoadScene(HomeScene, false);
    }
}
