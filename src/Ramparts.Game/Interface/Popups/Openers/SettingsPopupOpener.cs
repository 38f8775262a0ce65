using Ramparts.Engine;

namespace Ramparts.Game.Interface.Popups.Openers;

/// <summary>The settings button: its button opens the settings popup.</summary>
public sealed class SettingsPopupOpener : Component
{
    protected override void Awake() => PopupOpening.Bind<SettingsPopup>(this);
}
