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
    public UpgradeTrack? Track;
    public Button? Button;
    public Label? NameText, CostText, InfoText;
    public Image? Icon;
    /// <summary>Played on a purchase.</summary>
    public InterfaceBurst? LevelUp;
    public AudioTag? SuccessSfx, FailSfx;

    /// <summary>
    /// Raised after a damage or hit-point purchase, for the home screen's castle to hop (a troop
    /// purchase shows in the troops the home screen stands up instead).
    /// </summary>
    public event Action? CastleUpgradeEffectEvent;

    ResourceController? _resourceController;
    ToastMessagePopup? _toast;
    /// <summary>Optional: the popups shown on their own have no castle on show to celebrate an upgrade, nor sound.</summary>
    LevelDisplayerManager? _castleView;
    GlobalAudioManager? _audio;

    protected override void Awake()
    {
        if (Button != null) Button.OnClick.AddListener(OnTap);
        else Debug.LogError($"{Name} has no buy button.");
    }

    protected override void Start()
    {
        if (Track is not { } track)
        {
            Debug.LogError($"{Name} shows no upgrade track: none is set.");
            return;
        }
        _resourceController = ResourceManager.Require(this, $"{track.DataName} cannot be bought")?.GetResource(track.ResourceType);
        _toast = ToastMessagePopup.Require(this, "a refused upgrade says nothing");
        _castleView = LevelDisplayerManager.Instance;
        _audio = GlobalAudioManager.Instance;
        if (NameText != null) NameText.Text = track.DataName;
        if (InfoText != null) InfoText.Text = track.GetDataInfo();
        if (Icon != null) Icon.Sprite = track.Icon;
        UpdateCostText();
    }

    public void UpdateCostText()
    {
        if (CostText == null || Track is not { } track) return;
        CostText.Text = track.IsAtMax()
            ? "MAX"
            : string.Format(DeviceCulture.Current, "{0}{1}", ResourceManager.GetResourceSpriteTag(track.ResourceType), track.GetCost());
    }

    /// <summary>Whether the next upgrade is on offer and the counter holds its price.</summary>
    public bool CanUpgrade() =>
        Track is { } track && !track.IsAtMax() && _resourceController != null && _resourceController.GetResource() >= track.GetCost();

    public void OnTap()
    {
        if (Track is not { } track) return;
        if (track.IsAtMax())
        {
            Toast("MAX " + track.DataName + "!");
            Play(FailSfx);
            return;
        }
        if (_resourceController == null || !_resourceController.TrySpendResource(track.GetCost()))
        {
            Play(FailSfx);
            Toast(NotEnoughMessage(track.ResourceType));
            return;
        }
        LevelUp?.Play();
        // The price goes to the save writer in the same frame as the level, and first: a game killed
        // between the two writes never keeps a level it did not pay for.
        _resourceController.SaveNow();
        track.LevelUp();
        UpdateCostText();
        if (InfoText != null) InfoText.Text = track.GetDataInfo();
        if (track is not TroopUpgrade)
        {
            _castleView?.CastleUpgradeEffect();
            CastleUpgradeEffectEvent?.Invoke();
        }
        Play(SuccessSfx);
    }

    /// <summary>The refusal for too little of a currency, naming it: "Not Enough Gem!", "Not Enough Gold!".</summary>
    public static string NotEnoughMessage(ResourceType currency) => $"Not Enough {ResourceManager.GetResourceDisplayName(currency)}!";

    void Toast(string text) => _toast?.ShowMessage(text, ToastMessagePopup.RefusalSeconds);

    void Play(AudioTag? sound) => _audio?.Play(sound);
}
