using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.Cities;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// The level's win popup, shown by the castle's win sequence once the last wave is beaten: it
/// grants and lists the level's win rewards, advances the level count and finishes a city (see
/// <see cref="EndOfLevelPopup{T}"/>); its button goes back to the home screen. While it is shown no
/// wave ends and the castle sends no troops.
/// </summary>
public sealed class WinPopup : EndOfLevelPopup<WinPopup>
{
    public Button? ReturnButton;

    /// <summary>Raised once a level, when this popup ends it: the moment a level is won.</summary>
    public event Action? LevelWonEvent;

    protected override Key DebugKey => Key.Space;
    protected override bool Success => true;

    protected override void Awake()
    {
        base.Awake();
        BindButton(ReturnButton, OnTapContinue, "continue");
    }

    readonly ManagerLink<CityManager> _cities = new();

    protected override void EndLevel(LevelStatusManager? status)
    {
        Grant(status?.GetCurrentLevelInfo().WinRewards ?? []);
        CloseRun(success: true);
        status?.UpdateCurrentLevel();
        // Each won level finishes one of the realm's cities.
        _cities.Get(this, "no city is finished for the won level")?.FinishCity();
        LevelWonEvent?.Invoke();
    }

    public void OnTapContinue() => ReturnHome();
}
