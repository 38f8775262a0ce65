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
    public Button? NameChangeOpener;
    public HitPointsUpgrade? Hp;
    public DamageUpgrade? Damage;
    public TroopUpgrade? Troop;
    public Label? HpText, DamageText, TroopText, UserName;

    NameChangePopup? _nameSource;

    protected override void Awake()
    {
        base.Awake();
        NameChangeOpener?.OnClick.AddListener(OnTapNameChangeButton);
    }

    protected override void Start()
    {
        base.Start();
        _nameSource = NameChangePopup.Instance;
        if (_nameSource != null) _nameSource.NameChangedEvent += OnNameChanged;
        OnNameChanged();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_nameSource != null) _nameSource.NameChangedEvent -= OnNameChanged;
    }

    public override void Show()
    {
        base.Show();
        var culture = DeviceCulture.Current;
        if (HpText != null && Hp != null) HpText.Text = Hp.GetHP().ToString(culture);
        if (DamageText != null && Damage != null) DamageText.Text = Damage.GetDamage().ToString(culture);
        if (TroopText != null && Troop != null) TroopText.Text = Troop.GetCurrentTroop();
    }

    public void OnNameChanged() => UserName?.SetLiteralText(NameChangePopup.GetPlayerName());

    public void OnTapNameChangeButton()
    {
        if (_nameSource != null && Alive(_nameSource)) _nameSource.Show();
        else Debug.LogError($"{Name}: there is no name editor in this scene.");
    }
}
