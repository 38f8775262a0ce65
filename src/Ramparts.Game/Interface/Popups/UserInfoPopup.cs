using Ramparts.Engine;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface.UpgradeSystem;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// The player's card: the name (kept up to date while the popup lives) and the castle troops'
/// hit points, damage and troop type as the upgrades stand, read each time it is shown. Opens
/// the name editor.
/// </summary>
public sealed class UserInfoPopup : BasePopup<UserInfoPopup>
{
    public Button? nameChangeOpener;
    public HPDataSO? hp;
    public DamageDataSO? damage;
    public TroopDataSO? troop;
    public Label? hpText, damageText, troopText, userName;

    NameChangePopup? nameSource;

    protected override void Awake()
    {
        base.Awake();
        nameChangeOpener?.OnClick.AddListener(OnTapNameChangeButton);
    }

    protected override void Start()
    {
        base.Start();
        nameSource = NameChangePopup.instance;
        if (nameSource != null) nameSource.NameChangedEvent += OnNameChanged;
        OnNameChanged();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (nameSource != null) nameSource.NameChangedEvent -= OnNameChanged;
    }

    public override void Show()
    {
        base.Show();
        var culture = DeviceCulture.Current;
        if (hpText != null && hp != null) hpText.Text = hp.GetHP().ToString(culture);
        if (damageText != null && damage != null) damageText.Text = damage.GetDamage().ToString(culture);
        if (troopText != null && troop != null) troopText.Text = troop.GetCurrentTroop();
    }

    public void OnNameChanged() => userName?.SetLiteralText(NameChangePopup.GetPlayerName());

    public void OnTapNameChangeButton()
    {
        if (nameSource != null && Alive(nameSource)) nameSource.Show();
        else Debug.LogError($"{Name}: there is no name editor in this scene.");
    }
}
