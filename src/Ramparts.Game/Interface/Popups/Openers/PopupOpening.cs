using Ramparts.Engine;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Interface.Popups.Openers;

/// <summary>
/// How the openers reach their popups: through the popup's singleton when pressed, not when the
/// opener is made, so that an opener made before its popup (earlier in the scene) still opens it.
/// </summary>
internal static class PopupOpening
{
    /// <summary>Shows the scene's popup of type <typeparamref name="T"/>; its absence is logged.</summary>
    public static void Show<T>() where T : BasePopup<T>
    {
        if (BasePopup<T>.Instance is { } popup) popup.Show();
        else Debug.LogError($"There is no {typeof(T).Name} in this scene to open.");
    }

    /// <summary>Makes the button on the opener's own object open the popup.</summary>
    public static void Bind<T>(Component opener) where T : BasePopup<T>
    {
        if (opener.GetComponent<Button>() is { } button) button.OnClick.AddListener(Show<T>);
        else Debug.LogError($"{opener.Name} has no button to open the {typeof(T).Name} with.");
    }
}
