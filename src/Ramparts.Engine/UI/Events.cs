using System.Numerics;

namespace Ramparts.Engine;

/// <summary>What a pointer handler is told about the press.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object whose handler received the press, if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public int PointerId { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>
/// A list of listeners, as buttons and toggles carry: add and remove in code, invoke in order.
/// Invoking runs the listeners as they stood when it began (a listener may add or remove others)
/// from a copy made once per change of the list, so an event raised every frame allocates nothing.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[]? _snapshot;
    public void AddListener(Action listener) { _listeners.Add(listener); _snapshot = null; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _snapshot ??= _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>The same, for listeners that take a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[]? _snapshot;
    public void AddListener(Action<T> listener) { _listeners.Add(listener); _snapshot = null; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _snapshot ??= _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// An element the player works (a button, a slider): <see cref="Interactable"/> is its own switch;
/// <see cref="IsInteractable"/> also asks its object and the canvas groups above it. While its own
/// switch is off, it and everything under it are drawn through <see cref="DisabledTint"/>, so a
/// control that takes no press looks like one.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>Darker and partly see-through: the look of a control switched off.</summary>
    public static readonly Color DimmedTint = new(0.55f, 0.55f, 0.55f, 0.75f);

    public bool Interactable { get; set; } = true;

    /// <summary>What the control and its children are drawn through while <see cref="Interactable"/> is off; white for a read-out that never takes presses.</summary>
    public Color DisabledTint { get; set; } = DimmedTint;

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}

/// <summary>A pressable element: a click (press and release on it) calls <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public bool IsPressed { get; private set; }
    /// <summary>The graphic that shows the button.</summary>
    public Graphic? TargetGraphic { get; set; }

    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>Marks the scene's interface event dispatcher; presses are handled by the engine.</summary>
public sealed class EventSystem : Component
{
    sealed class Order { public long Next; }

    /// <summary>When it was last switched on, counted over the engine's dispatchers: the lower, the longer it has been there.</summary>
    public long EnabledOrder { get; private set; }

    protected internal override void OnEnable() => EnabledOrder = ++Engine.State.Get<Order>().Next;

    /// <summary>Dispatchers on active objects, in every loaded scene and among the persistent objects.</summary>
    public static int ActiveCount => GameEngine.Current.Scenes.FindAll<EventSystem>().Count(e => e.Enabled);

    /// <summary>The active dispatcher switched on first: the one a guard keeps; null for none.</summary>
    public static EventSystem? First => GameEngine.Current.Scenes.FindAll<EventSystem>().Where(e => e.Enabled).MinBy(e => e.EnabledOrder);
}
