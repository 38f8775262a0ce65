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
public abstract class BasePopup<T> : SceneSingleton<T>, IBasePopup where T : BasePopup<T>
{
    public event Action? PopupShownEvent;
    public event Action? PopupHiddenEvent;

    public bool IsShown;
    /// <summary>The popup's fader, on its own object.</summary>
    protected CanvasVisibilityController? Visibility;

    PopupManager? _manager;

    bool IBasePopup.IsShown => IsShown;

    protected override void Awake()
    {
        base.Awake();
        Visibility = GetComponent<CanvasVisibilityController>();
        if (Visibility == null) Debug.LogError($"{Name} has no CanvasVisibilityController on its object; it is shown and hidden without fading.");
        else Visibility.Alpha.UseUnscaledTime = true;
    }

    protected override void Start()
    {
        _manager = PopupManager.Instance;
        if (_manager == null) Debug.LogError($"{Name} found no PopupManager in its scene; hiding all popups will not hide it.");
        else _manager.AllPopupsHiddenEvent += OnPopupsShouldHide;
    }

    // The manager outlives a popup destroyed on its own; a gone popup must not answer it.
    protected override void OnDestroy()
    {
        if (_manager != null) _manager.AllPopupsHiddenEvent -= OnPopupsShouldHide;
    }

    public virtual void Show()
    {
        BringToFront();
        IsShown = true;
        Visibility?.Show();
        PopupShownEvent?.Invoke();
    }

    public virtual void Hide()
    {
        IsShown = false;
        Visibility?.Hide();
        PopupHiddenEvent?.Invoke();
    }

    /// <summary>The last child of its parent is drawn over its siblings and takes presses first.</summary>
    protected void BringToFront() => Transform.SetAsLastSibling();

    void OnPopupsShouldHide() => Hide();
}
