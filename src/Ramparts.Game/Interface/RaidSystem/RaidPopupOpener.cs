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

    public Button? Button;
    public RectTransform? ButtonRect;
    public Label? StateText;

    RaidPopup? _raid;
    RaidSuccessPopup? _success;

    protected override void Awake()
    {
        Button = GetComponent<Button>();
        ButtonRect = GameObject.RectTransform;
        if (Button != null) Button.OnClick.AddListener(OnTap);
        else Debug.LogError($"{Name} has no button to open the raid with.");
    }

    IndicatorManager? _badges;

    protected override void Start()
    {
        _badges = IndicatorManager.Require(this, "no badge shows a raid's reward");
        _raid = RaidPopup.Instance;
        _success = RaidSuccessPopup.Instance;
        if (_raid == null || _success == null)
        {
            Debug.LogError($"{Name}: the raid popup or the raid's reward popup is missing from this scene.");
            return;
        }
        _success.PopupHiddenEvent += ClearNotification;
        _raid.RewardActiveEvent += CreateNotification;
        if (_raid.GetRaidRewardState()) CreateNotification();
    }

    protected override void OnDestroy()
    {
        if (_success != null) _success.PopupHiddenEvent -= ClearNotification;
        if (_raid != null) _raid.RewardActiveEvent -= CreateNotification;
    }

    // After every update: the raid popup's countdown has taken this frame's time.
    protected override void LateUpdate()
    {
        if (StateText == null || _raid == null) return;
        string text = _raid.GetRaidState() ? _raid.Countdown : _raid.GetRaidRewardState() ? ReadyText : IdleText;
        // The countdown's text changes once a second: the label is touched only then.
        if (!ReferenceEquals(StateText.Text, text)) StateText.Text = text;
    }

    public void OnTap()
    {
        if (_raid == null || _success == null) return;
        if (_raid.GetRaidRewardState()) _success.Show();
        else _raid.Show();
    }

    public void CreateNotification()
    {
        if (ButtonRect != null) _badges?.Create(ButtonRect, Indicator.Locations.UpperLeft);
    }

    public void ClearNotification()
    {
        if (ButtonRect != null) _badges?.Clear(ButtonRect, destroy: false);
    }
}
