using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// A finished raid's reward: names the player raided and pays <see cref="rewardAmount"/> gems.
/// The gems are credited and saved at the tap, before the raid's state is cleared, so quitting
/// while the icons fly keeps them, and the reward cannot be collected twice. A crash between the
/// two writes could at worst leave the reward to collect once more, never lose it: the gems'
/// file is handed to the writer first.
/// </summary>
public sealed class RaidSuccessPopup : BasePopup<RaidSuccessPopup>
{
    public const int ICON_COUNT = 50;

    public int rewardAmount = 40;
    public Button? gatherButton;
    public ResourceDisplayer? displayer;
    public Label? descText;
    public AudioTag? openSfx, collectSfx;

    ResourceController? resourceController;
    RaidPopup? raid;
    /// <summary>Optional: a scene without sound shows the reward silently; found at the first showing.</summary>
    readonly ManagerLink<GlobalAudioManager> audio = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        gatherButton?.OnClick.AddListener(OnTap);
    }

    protected override void Start()
    {
        base.Start();
        // A missing counter (or manager) is reported at the press that would pay into it.
        resourceController = ResourceManager.instance?.GetResource(ResourceType.Diamond);
        raid = RaidPopup.Require(this, "its reward cannot be collected");
        displayer?.Show(ResourceType.Diamond, rewardAmount);
        NameRaidedPlayer();
    }

    public override void Show()
    {
        base.Show();
        audio.GetOptional()?.Play(openSfx);
    }

    public void OnTap()
    {
        if (raid == null || !raid.GetRaidRewardState()) return; // collected already
        if (resourceController == null)
        {
            // Kept ready: the reward is paid where there is a gem counter to pay it into.
            Debug.LogError($"{Name}: there is no gem counter to pay the raid's reward into; it stays to be collected.");
            return;
        }
        Hide();
        resourceController.AddScatteredResource(rewardAmount, CameraManager.GetPositionForResourceScatter(), ICON_COUNT, 0.75f, 1.25f);
        resourceController.SaveNow();
        raid.AfterGatherReward();
        audio.GetOptional()?.Play(collectSfx);
        // The next raid comes back from someone else.
        NameRaidedPlayer();
    }

    void NameRaidedPlayer()
    {
        if (descText != null) descText.Text = "You've raided:\n<color=#00FF00>" + RichText.Escape(RaidedPopup.DrawName()) + "</color>";
    }
}
