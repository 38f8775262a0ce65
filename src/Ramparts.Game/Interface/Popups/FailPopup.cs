using Ramparts.Engine;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// The level's fail popup, shown by the castle's fail sequence once the castle has fallen: it
/// grants and lists the level's fail rewards, doubled the first time the level entry is lost (see
/// <see cref="EndOfLevelPopup{T}"/>); the level count stays, so the next play is the same level. Its
/// button goes back to the home screen. While it is shown the waves hold their bursts.
/// </summary>
public sealed class FailPopup : EndOfLevelPopup<FailPopup>
{
    public Button? ReturnButton;

    protected override Key DebugKey => Key.F;
    protected override bool Success => false;

    protected override void Awake()
    {
        base.Awake();
        BindButton(ReturnButton, OnTapReturn, "return");
    }

    protected override void EndLevel(LevelStatusManager? status)
    {
        var rewards = System.Array.Empty<LevelStatusManager.Reward>();
        if (status != null)
        {
            var level = status.GetCurrentLevelInfo();
            var record = level.GetDynamicData();
            if (!record.FailedBefore) level.SetDynamicData(new LevelStatusManager.LevelInfo.Data { FailedBefore = true });
            rewards = FirstLossDoubled(level.FailRewards, firstLoss: !record.FailedBefore);
        }
        Grant(rewards);
        CloseRun(success: false);
    }

    /// <summary>
    /// The rewards a loss grants: the entry's own, each doubled on its first loss. The doubling is
    /// made on a copy, so the authored list keeps its amounts.
    /// </summary>
    public static LevelStatusManager.Reward[] FirstLossDoubled(LevelStatusManager.Reward[] failRewards, bool firstLoss)
    {
        var granted = (LevelStatusManager.Reward[])failRewards.Clone();
        if (firstLoss)
            for (int i = 0; i < granted.Length; i++) granted[i].Amount = Doubled(granted[i].Amount);
        return granted;
    }

    static int Doubled(int amount) => (int)Math.Clamp(2L * amount, int.MinValue, int.MaxValue);

    public void OnTapReturn() => ReturnHome();
}
