using Ramparts.Engine;

namespace Ramparts.Game.Interface.Popups.Openers;

/// <summary>
/// The home screen's name label: shows the player's name (as written, tags and all), kept up to
/// date as it changes, and its button opens the player's card.
/// </summary>
public sealed class NameChangePopupOpener : Component
{
    public Label? NameText;

    NameChangePopup? _nameSource;

    protected override void Awake()
    {
        // Found when pressed: the popup may be made after the label.
        if (GetComponentInChildren<Button>() is { } button) button.OnClick.AddListener(PopupOpening.Show<UserInfoPopup>);
        else Debug.LogError($"{Name} has no button to open the player's card with.");
    }

    protected override void Start()
    {
        _nameSource = NameChangePopup.Instance;
        if (_nameSource != null) _nameSource.NameChangedEvent += OnNameChanged;
        OnNameChanged();
    }

    protected override void OnDestroy()
    {
        if (_nameSource != null) _nameSource.NameChangedEvent -= OnNameChanged;
    }

    public void OnNameChanged() => NameText?.SetLiteralText(NameChangePopup.GetPlayerName());
}
