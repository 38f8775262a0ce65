namespace Ramparts.Game.Framework.Popups;

/// <summary>Any popup, whatever its class: the companion components find their popup through this.</summary>
public interface IBasePopup
{
    event Action PopupShownEvent;
    event Action PopupHiddenEvent;
    void Show();
    void Hide();
    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/> (for tools that list what is shown).</summary>
    bool IsShown { get; }
}
