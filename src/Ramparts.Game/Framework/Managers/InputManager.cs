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
public sealed class InputManager : MonoSingleton<InputManager>
{
    public enum TouchState { Start = 0, Continue = 1, End = 2, None = 3 }

    /// <summary>The tracked finger's positions, in screen widths (pixels divided by the screen width); z is 0.</summary>
    public struct TouchData
    {
        public Vector3 initialPos;
        public Vector3 currentPos;
        public Vector3 absoluteDelta;
        public Vector3 frameDelta;
    }

    public delegate void TouchDelegate(TouchData touchData);

    /// <summary>Time constant in seconds of the trailing point that frame deltas are measured against; 0 or less: none.</summary>
    public float frameDeltaSmoothing;

    public event TouchDelegate? TouchStartEvent;
    public event TouchDelegate? TouchContinueEvent;
    public event TouchDelegate? TouchEndEvent;

    public TouchState touchState = TouchState.None;
    /// <summary>Finger position in screen pixels (origin bottom-left), z 0; kept after the touch ends.</summary>
    public Vector3 fingerScreenPos;
    public TouchData touchData;

    int delayFrameMarker;
    Vector3 initialTouchPos;
    Vector3 trailingTouchPos;
    /// <summary>Id of the tracked finger; null while idle.</summary>
    int? activeFinger;

    protected override void Awake()
    {
        base.Awake();
        activeFinger = null;
        touchState = TouchState.None;
        touchData = default;
        initialTouchPos = Vector3.Zero;
        trailingTouchPos = Vector3.Zero;
    }

    /// <summary>A press happened on the play area.</summary>
    public void OnPointerDown()
    {
        if (activeFinger != null) return;
        if (!TryGetActiveFinger(out var touch))
        {
            Debug.LogWarning("OnPointerDown is called but there is no finger!");
            return;
        }
        activeFinger = touch.FingerId;
        touchState = TouchState.Start;
        fingerScreenPos = new Vector3(touch.Position, 0f);
        initialTouchPos = ToScreenWidths(touch.Position);
        trailingTouchPos = initialTouchPos;
        touchData = GenerateTouchData();
        TouchStartEvent?.Invoke(touchData);
        delayFrameMarker = Time.FrameCount;
    }

    /// <summary>Ends the touch at once, as if the finger had lifted.</summary>
    public void OnPointerUp() => EndTouch();

    protected override void Update()
    {
        if (delayFrameMarker == Time.FrameCount) return;
        if (activeFinger != null && !FingerStillDown(out _))
        {
            EndTouch();
            return;
        }
        switch (touchState)
        {
            case TouchState.End:
                touchState = TouchState.None;
                touchData = default;
                return;
            case TouchState.None:
                return;
            case TouchState.Start:
                touchState = TouchState.Continue;
                break;
        }
        if (!TryGetTrackedTouch(out var touch)) return;
        fingerScreenPos = new Vector3(touch.Position, 0f);
        touchData = GenerateTouchData();
        TouchContinueEvent?.Invoke(touchData);
        if (frameDeltaSmoothing > 0f)
            trailingTouchPos = OrvixUtilities.Decay(trailingTouchPos, touchData.currentPos, 1f / frameDeltaSmoothing, Time.DeltaTime);
        else
            trailingTouchPos = touchData.currentPos;
    }

    protected override void OnFocusLost() => EndTouch();

    void EndTouch()
    {
        if (touchState is TouchState.End or TouchState.None) return;
        touchData = GenerateTouchData();
        if (TryGetTrackedTouch(out var touch)) fingerScreenPos = new Vector3(touch.Position, 0f);
        activeFinger = null;
        touchState = TouchState.End;
        TouchEndEvent?.Invoke(touchData);
    }

    TouchData GenerateTouchData()
    {
        if (!TryGetTrackedTouch(out var touch)) return default;
        var current = ToScreenWidths(touch.Position);
        return new TouchData
        {
            initialPos = initialTouchPos,
            currentPos = current,
            absoluteDelta = current - initialTouchPos,
            frameDelta = current - trailingTouchPos,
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
        if (activeFinger is int id)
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
