using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>
/// One row of the upgrade popup: the track's name, icon, value line and price, and the buy
/// button. A purchase spends the price from the track's currency counter, raises the level (saved
/// at once), shows the new price and values and plays its effect and sound; a refusal (at the
/// end of the track, or too little of the currency) changes nothing, plays the refusal sound and
/// says why in a toast.
/// </summary>
public sealed class BuildingDataDisplayer : Component
{
    public BaseBuildingDataSO? buildingDataSO;
    public Button? button;
    public Label? nameText, costText, infoText;
    public Image? icon;
    /// <summary>Played on a purchase.</summary>
    public InterfaceBurst? levelUp;
    public AudioTag? successSfx, failSfx;

    /// <summary>
    /// Raised after a damage or hit-point purchase, for the home screen's castle to hop (a troop
    /// purchase shows in the troops the home screen stands up instead).
    /// </summary>
    public event Action? CastleUpgradeEffectEvent;

    ResourceController? resourceController;
    ToastMessagePopup? toast;
    /// <summary>Optional: the popups shown on their own have no castle on show to celebrate an upgrade, nor sound.</summary>
    LevelDisplayerManager? castleView;
    GlobalAudioManager? audio;

    protected override void Awake()
    {
        if (button != null) button.OnClick.AddListener(OnTap);
        else Debug.LogError($"{Name} has no buy button.");
    }

    protected override void Start()
    {
        if (buildingDataSO is not { } track)
        {
            Debug.LogError($"{Name} shows no upgrade track: none is set.");
            return;
        }
        resourceController = ResourceManager.Require(this, $"{track.dataName} cannot be bought")?.GetResource(track.resourceType);
        toast = ToastMessagePopup.Require(this, "a refused upgrade says nothing");
        castleView = LevelDisplayerManager.instance;
        audio = GlobalAudioManager.instance;
        if (nameText != null) nameText.Text = track.dataName;
        if (infoText != null) infoText.Text = track.GetDataInfo();
        if (icon != null) icon.Sprite = track.icon;
        UpdateCostText();
    }

    public void UpdateCostText()
    {
        if (costText == null || buildingDataSO is not { } track) return;
        costText.Text = track.IsAtMax()
            ? "MAX"
            : string.Format(DeviceCulture.Current, "{0}{1}", ResourceManager.GetResourceSpriteTag(track.resourceType), track.GetCost());
    }

    /// <summary>Whether the next upgrade is on offer and the counter holds its price.</summary>
    public bool CanUpgrade() =>
        buildingDataSO is { } track && !track.IsAtMax() && resourceController != null && resourceController.GetResource() >= track.GetCost();

    public void OnTap()
    {
        if (buildingDataSO is not { } track) return;
        if (track.IsAtMax())
        {
            Toast("MAX " + track.dataName + "!");
            Play(failSfx);
            return;
        }
        if (resourceController == null || !resourceController.TrySpendResource(track.GetCost()))
        {
            Play(failSfx);
            Toast(NotEnoughMessage(track.resourceType));
            return;
        }
        levelUp?.Play();
        // The price goes to the save writer in the same frame as the level, and first: a game killed
        // between the two writes never keeps a level it did not pay for.
        resourceController.SaveNow();
        track.LevelUp();
        UpdateCostText();
        if (infoText != null) infoText.Text = track.GetDataInfo();
        if (track is not TroopDataSO)
        {
            castleView?.CastleUpgradeEffect();
            CastleUpgradeEffectEvent?.Invoke();
        }
        Play(successSfx);
    }

    /// <summary>The refusal for too little of a currency, naming it: "Not Enough Gem!", "Not Enough Gold!".</summary>
    public static string NotEnoughMessage(ResourceType currency) => $"Not Enough {ResourceManager.GetResourceDisplayName(currency)}!";

    void Toast(string text) => toast?.ShowMessage(text, ToastMessagePopup.RefusalSeconds);

    void Play(AudioTag? sound) => audio?.Play(sound);
}
