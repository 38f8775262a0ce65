using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Frame step 6: sends the finger's presses to the interface. A press goes to the topmost
/// graphic that takes presses under the finger (the last drawn, in the <see cref="CanvasOrder"/>
/// drawing also follows), then to the nearest handler on it or above it. The release goes to
/// the element that took the press, wherever the finger is; a click also needs the release
/// to land on that same element.
/// </summary>
internal sealed class PointerDispatcher
{
    readonly GameEngine _engine;
    readonly PointerEventData _data = new();
    GameObject? _downHandler;
    GameObject? _clickHandler;

    public PointerDispatcher(GameEngine engine)
    {
        _engine = engine;
        Order = new CanvasOrder(engine);
    }

    /// <summary>The interface's stacking order, shared with drawing.</summary>
    public CanvasOrder Order { get; }

    public void Dispatch()
    {
        foreach (var canvas in _engine.Canvases) canvas.Layout();
        var input = _engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        _data.Position = touch.Position;
        if (touch.Phase == TouchPhase.Began)
        {
            _data.PressPosition = touch.Position;
            var hit = HitTest(touch.Position);
            _data.PointerCurrentRaycast = hit?.GameObject;
            _downHandler = FindHandler<IPointerDownHandler>(hit);
            _clickHandler = FindHandler<IPointerClickHandler>(hit);
            _data.PointerPress = _downHandler ?? _clickHandler;
            if (_downHandler != null)
                foreach (var h in Handlers<IPointerDownHandler>(_downHandler)) Safe(() => h.OnPointerDown(_data), _downHandler);
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            var hit = HitTest(touch.Position);
            _data.PointerCurrentRaycast = hit?.GameObject;
            var pressed = _data.PointerPress;
            if (pressed != null && pressed.IsAlive)
                foreach (var h in Handlers<IPointerUpHandler>(pressed)) Safe(() => h.OnPointerUp(_data), pressed);
            if (touch.Phase == TouchPhase.Ended && _clickHandler != null && _clickHandler.IsAlive
                && FindHandler<IPointerClickHandler>(hit) == _clickHandler)
                foreach (var h in Handlers<IPointerClickHandler>(_clickHandler)) Safe(() => h.OnPointerClick(_data), _clickHandler);
            _downHandler = _clickHandler = null;
            _data.PointerPress = null;
        }
    }

    void Safe(Action a, EngineObject context)
    {
        try { a(); }
        catch (Exception e) { _engine.Log.Exception(e, context); }
    }

    static GameObject? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is Component { IsActiveAndEnabled: true }) return t.GameObject;
        return null;
    }

    static List<T> Handlers<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        foreach (var c in go.ComponentList)
            if (c is T h && c.IsActiveAndEnabled) list.Add(h);
        return list;
    }

    /// <summary>The topmost press-taking graphic under a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        Order.Refresh();
        return Order.HitTest(screen);
    }
}
