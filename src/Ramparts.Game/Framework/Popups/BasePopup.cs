using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Popups;

/// <summary>
/// Base of every popup: one per scene and class. Showing brings the popup in front of its
/// siblings and fades its group in on real time, so popups open while the game is paused;
/// hiding fades it out. Neither checks the current state: showing again brings it to the front
/// again and both always announce themselves. The scene's <see cref="PopupManager"/> can hide
/// every popup at once.
/// </summary>
public abstract class BasePopup<T> : MonoSingleton<T>, IBasePopup where T : BasePopup<T>
{
    public event Action? PopupShownEvent;
    public event Action? PopupHiddenEvent;

    public bool isShown;
    /// <summary>The popup's fader, on its own object.</summary>
    protected CanvasVisibilityController? visibility;

    PopupManager? manager;

    bool IBasePopup.IsShown => isShown;

    protected override void Awake()
    {
        base.Awake();
        visibility = GetComponent<CanvasVisibilityController>();
        if (visibility == null) Debug.LogError($"{Name} has no CanvasVisibilityController on its object; it is shown and hidden without fading.");
        else visibility.alpha.useUnscaledTime = true;
    }

    protected override void Start()
    {
        manager = PopupManager.instance;
        if (manager == null) Debug.LogError($"{Name} found no PopupManager in its scene; hiding all popups will not hide it.");
        else manager.AllPopupsHiddenEvent += OnPopupsShouldHide;
    }

    // The manager outlives a popup destroyed on its own; a gone popup must not answer it.
    protected override void OnDestroy()
    {
        if (manager != null) manager.AllPopupsHiddenEvent -= OnPopupsShouldHide;
    }

    public virtual void Show()
    {
        BringToFront();
        isShown = true;
        visibility?.Show();
        PopupShownEvent?.Invoke();
    }

    public virtual void Hide()
    {
        isShown = false;
        visibility?.Hide();
        PopupHiddenEvent?.Invoke();
    }

    /// <summary>The last child of its parent is drawn over its siblings and takes presses first.</summary>
    protected void BringToFront() => Transform.SetAsLastSibling();

    void OnPopupsShouldHide() => Hide();
}
