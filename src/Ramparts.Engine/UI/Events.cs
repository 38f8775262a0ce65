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
/// <see cref="IsInteractable"/> also asks its object and the canvas groups above it.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}

/// <summary>
/// A pressable element: a click (press and release on it) calls <see cref="OnClick"/>. With a
/// <see cref="PressedScale"/> other than 1 the button gives way under the finger: held, it
/// shrinks to that fraction of its resting scale, and let go it springs back, both on real time
/// so that a paused game still answers.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Seconds the button takes to give way, and to spring back.</summary>
    public const float PressSeconds = 0.06f, ReleaseSeconds = 0.18f;

    public UiEvent OnClick { get; } = new();
    public bool IsPressed { get; private set; }
    /// <summary>The graphic that shows the button (tinted while pressed or not interactable).</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>The button's scale while held, as a fraction of its resting scale; 1 leaves it alone.</summary>
    public float PressedScale { get; set; } = 1f;

    // One kept tween plays every press and release, so pressing allocates nothing after the first.
    Tweener<Vector3>? _pressTween;
    Vector3 _restScale;
    bool _givenWay;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (PressedScale == 1f || !float.IsFinite(PressedScale)) return;
        // A press during the spring back rests where the last press started, not mid-spring.
        bool springing = _pressTween != null && _pressTween.IsPlaying();
        if (!_givenWay && !springing) _restScale = Transform.LocalScale;
        _givenWay = true;
        PlayPress(_restScale * PressedScale, PressSeconds, Ease.OutQuad);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        if (_givenWay) PlayPress(_restScale, ReleaseSeconds, Ease.OutBack);
        _givenWay = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    void PlayPress(Vector3 to, float seconds, Ease ease)
    {
        var from = Transform.LocalScale;
        if (_pressTween == null || !_pressTween.IsActive())
            _pressTween = Transform.TweenScale(to, seconds).SetUpdate(unscaled: true).SetAutoKill(false);
        else _pressTween.Restart(from, to);
        _pressTween.SetEase(ease);
        _pressTween.DurationSeconds = seconds;
    }

    protected internal override void OnDisable()
    {
        // Switched off while held (a popup closing under the finger): it rests again when it comes back.
        if (_givenWay) Transform.LocalScale = _restScale;
        _pressTween?.Kill();
        _pressTween = null;
        _givenWay = false;
        IsPressed = false;
    }
}

/// <summary>Marks the scene's interface event dispatcher; presses are handled by the engine.</summary>
public sealed class EventSystem : Component
{
    public static int ActiveCount => GameEngine.Current.Scenes.FindAll<EventSystem>().Count;
}
