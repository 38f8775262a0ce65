using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// The home screen's raid button: opens the raid popup, or the reward once a raid's time is up,
/// and then carries a badge. Its caption says the state: "Raid", the countdown while a raid runs,
/// "Collect" once the reward waits.
/// </summary>
public sealed class RaidPopupOpener : Component
{
    public const string IdleText = "Raid", ReadyText = "Collect";

    public Button? button;
    public RectTransform? buttonRect;
    public Label? stateText;

    RaidPopup? raid;
    RaidSuccessPopup? success;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        buttonRect = GameObject.RectTransform;
        if (button != null) button.OnClick.AddListener(OnTap);
        else Debug.LogError($"{Name} has no button to open the raid with.");
    }

    IndicatorManager? badges;

    protected override void Start()
    {
        badges = IndicatorManager.Require(this, "no badge shows a raid's reward");
        raid = RaidPopup.instance;
        success = RaidSuccessPopup.instance;
        if (raid == null || success == null)
        {
            Debug.LogError($"{Name}: the raid popup or the raid's reward popup is missing from this scene.");
            return;
        }
        success.PopupHiddenEvent += ClearNotification;
        raid.RewardActiveEvent += CreateNotification;
        if (raid.GetRaidRewardState()) CreateNotification();
    }

    protected override void OnDestroy()
    {
        if (success != null) success.PopupHiddenEvent -= ClearNotification;
        if (raid != null) raid.RewardActiveEvent -= CreateNotification;
    }

    // After every update: the raid popup's countdown has taken this frame's time.
    protected override void LateUpdate()
    {
        if (stateText == null || raid == null) return;
        string text = raid.GetRaidState() ? raid.Countdown : raid.GetRaidRewardState() ? ReadyText : IdleText;
        // The countdown's text changes once a second: the label is touched only then.
        if (!ReferenceEquals(stateText.Text, text)) stateText.Text = text;
    }

    public void OnTap()
    {
        if (raid == null || success == null) return;
        if (raid.GetRaidRewardState()) success.Show();
        else raid.Show();
    }

    public void CreateNotification()
    {
        if (buttonRect != null) badges?.Create(buttonRect, Indicator.Locations.UpperLeft);
    }

    public void ClearNotification()
    {
        if (buttonRect != null) badges?.Clear(buttonRect, destroy: false);
    }
}
