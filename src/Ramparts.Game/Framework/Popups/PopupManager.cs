using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Popups;

/// <summary>The scene's popups' common switch: <see cref="HideAllPopups"/> hides every popup past its first frame, shown or not.</summary>
public sealed class PopupManager : SceneSingleton<PopupManager>
{
    public event Action? AllPopupsHiddenEvent;

    public void HideAllPopups() => AllPopupsHiddenEvent?.Invoke();
}
