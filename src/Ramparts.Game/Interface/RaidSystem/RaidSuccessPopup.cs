using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// A finished raid's reward: names the player raided and pays <see cref="RewardAmount"/> gems.
/// The gems are credited and saved at the tap, before the raid's state is cleared, so quitting
/// while the icons fly keeps them, and the reward cannot be collected twice. A crash between the
/// two writes could at worst leave the reward to collect once more, never lose it: the gems'
/// file is handed to the writer first.
/// </summary>
public sealed class RaidSuccessPopup : BasePopup<RaidSuccessPopup>
{
    public const int IconCount = 50;

    public int RewardAmount = 40;
    public Button? GatherButton;
    public ResourceDisplayer? Displayer;
    public Label? DescText;
    public AudioTag? OpenSfx, CollectSfx;

    ResourceController? _resourceController;
    RaidPopup? _raid;
    /// <summary>Optional: a scene without sound shows the reward silently; found at the first showing.</summary>
    readonly ManagerLink<GlobalAudioManager> _audio = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        GatherButton?.OnClick.AddListener(OnTap);
    }

    protected override void Start()
    {
        base.Start();
        // A missing counter (or manager) is reported at the press that would pay into it.
        _resourceController = ResourceManager.Instance?.GetResource(ResourceType.Diamond);
        _raid = RaidPopup.Require(this, "its reward cannot be collected");
        Displayer?.Show(ResourceType.Diamond, RewardAmount);
        NameRaidedPlayer();
    }

    public override void Show()
    {
        base.Show();
        _audio.GetOptional()?.Play(OpenSfx);
    }

    public void OnTap()
    {
        if (_raid == null || !_raid.GetRaidRewardState()) return; // collected already
        if (_resourceController == null)
        {
            // Kept ready: the reward is paid where there is a gem counter to pay it into.
            Debug.LogError($"{Name}: there is no gem counter to pay the raid's reward into; it stays to be collected.");
            return;
        }
        Hide();
        _resourceController.AddScatteredResource(RewardAmount, CameraManager.GetPositionForResourceScatter(), IconCount, 0.75f, 1.25f);
        _resourceController.SaveNow();
        _raid.AfterGatherReward();
        _audio.GetOptional()?.Play(CollectSfx);
        // The next raid comes back from someone else.
        NameRaidedPlayer();
    }

    void NameRaidedPlayer()
    {
        if (DescText != null) DescText.Text = "You've raided:\n<color=#00FF00>" + RichText.Escape(RaidedPopup.DrawName()) + "</color>";
    }
}
