using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The scene's single tracked finger. A press reported by a <see cref="TouchSurface"/> starts
/// tracking the first active finger; from the next frame on every held frame raises
/// <see cref="TouchContinueEvent"/>, and lifting is found by polling the finger. Positions in
/// <see cref="TouchData"/> are measured in screen widths on both axes.
/// </summary>
public sealed class InputManager : SceneSingleton<InputManager>
{
    public enum TouchState { Start = 0, Continue = 1, End = 2, None = 3 }

    /// <summary>The tracked finger's positions, in screen widths (pixels divided by the screen width); z is 0.</summary>
    public struct TouchData
    {
        public Vector3 InitialPos;
        public Vector3 CurrentPos;
        public Vector3 AbsoluteDelta;
        public Vector3 FrameDelta;
    }

    public delegate void TouchDelegate(TouchData touchData);

    /// <summary>Time constant in seconds of the trailing point that frame deltas are measured against; 0 or less: none.</summary>
    public float FrameDeltaSmoothing;

    public event TouchDelegate? TouchStartEvent;
    public event TouchDelegate? TouchContinueEvent;
    public event TouchDelegate? TouchEndEvent;

    public TouchState CurrentTouchState = TouchState.None;
    /// <summary>Finger position in screen pixels (origin bottom-left), z 0; kept after the touch ends.</summary>
    public Vector3 FingerScreenPos;
    public TouchData CurrentTouch;

    int _delayFrameMarker;
    Vector3 _initialTouchPos;
    Vector3 _trailingTouchPos;
    /// <summary>Id of the tracked finger; null while idle.</summary>
    int? _activeFinger;

    protected override void Awake()
    {
        base.Awake();
        _activeFinger = null;
        CurrentTouchState = TouchState.None;
        CurrentTouch = default;
        _initialTouchPos = Vector3.Zero;
        _trailingTouchPos = Vector3.Zero;
    }

    /// <summary>A press happened on the play area.</summary>
    public void OnPointerDown()
    {
        if (_activeFinger != null) return;
        if (!TryGetActiveFinger(out var touch))
        {
            Debug.LogWarning("OnPointerDown is called but there is no finger!");
            return;
        }
        _activeFinger = touch.FingerId;
        CurrentTouchState = TouchState.Start;
        FingerScreenPos = new Vector3(touch.Position, 0f);
        _initialTouchPos = ToScreenWidths(touch.Position);
        _trailingTouchPos = _initialTouchPos;
        CurrentTouch = GenerateTouchData();
        TouchStartEvent?.Invoke(CurrentTouch);
        _delayFrameMarker = Time.FrameCount;
    }

    /// <summary>Ends the touch at once, as if the finger had lifted.</summary>
    public void OnPointerUp() => EndTouch();

    protected override void Update()
    {
        if (_delayFrameMarker == Time.FrameCount) return;
        if (_activeFinger != null && !FingerStillDown(out _))
        {
            EndTouch();
            return;
        }
        switch (CurrentTouchState)
        {
            case TouchState.End:
                CurrentTouchState = TouchState.None;
                CurrentTouch = default;
                return;
            case TouchState.None:
                return;
            case TouchState.Start:
                CurrentTouchState = TouchState.Continue;
                break;
        }
        if (!TryGetTrackedTouch(out var touch)) return;
        FingerScreenPos = new Vector3(touch.Position, 0f);
        CurrentTouch = GenerateTouchData();
        TouchContinueEvent?.Invoke(CurrentTouch);
        if (FrameDeltaSmoothing > 0f)
            _trailingTouchPos = GameMath.Decay(_trailingTouchPos, CurrentTouch.CurrentPos, 1f / FrameDeltaSmoothing, Time.DeltaTime);
        else
            _trailingTouchPos = CurrentTouch.CurrentPos;
    }

    protected override void OnFocusLost() => EndTouch();

    void EndTouch()
    {
        if (CurrentTouchState is TouchState.End or TouchState.None) return;
        CurrentTouch = GenerateTouchData();
        if (TryGetTrackedTouch(out var touch)) FingerScreenPos = new Vector3(touch.Position, 0f);
        _activeFinger = null;
        CurrentTouchState = TouchState.End;
        TouchEndEvent?.Invoke(CurrentTouch);
    }

    TouchData GenerateTouchData()
    {
        if (!TryGetTrackedTouch(out var touch)) return default;
        var current = ToScreenWidths(touch.Position);
        return new TouchData
        {
            InitialPos = _initialTouchPos,
            CurrentPos = current,
            AbsoluteDelta = current - _initialTouchPos,
            FrameDelta = current - _trailingTouchPos,
        };
    }

    static Vector3 ToScreenWidths(Vector2 pixels)
    {
        float w = Math.Max(1, Screen.Width);
        return new Vector3(pixels.X / w, pixels.Y / w, 0f);
    }

    /// <summary>The first finger on the screen whose touch has not finished.</summary>
    static bool TryGetActiveFinger(out Touch touch)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        }
        touch = default;
        return false;
    }

    /// <summary>The tracked finger's touch this frame, finished or not; false when the platform no longer lists it.</summary>
    bool TryGetTrackedTouch(out Touch touch)
    {
        if (_activeFinger is int id)
            for (int i = 0; i < Input.TouchCount; i++)
            {
                touch = Input.GetTouch(i);
                if (touch.FingerId == id) return true;
            }
        touch = default;
        return false;
    }

    bool FingerStillDown(out Touch touch) =>
        TryGetTrackedTouch(out touch) && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
}
