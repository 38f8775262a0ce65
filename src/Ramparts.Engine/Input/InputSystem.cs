using System.Numerics;

namespace Ramparts.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One tracked finger, in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What the backend saw of the mouse and keyboard since the last frame.</summary>
public sealed class RawInput
{
    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    /// <summary>The button went down (and maybe up again) since the last frame.</summary>
    public bool PointerPressed;
    /// <summary>The button went up since the last frame.</summary>
    public bool PointerReleased;
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysPressed = new();
    public readonly List<char> Characters = new();
    public bool FocusLost;

    public void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        KeysPressed.Clear();
        Characters.Clear();
        FocusLost = false;
    }
}

/// <summary>
/// The mouse as the single finger 0 of a touch screen, and the keyboard. A press and release
/// between two frames still makes a touch: it begins in one frame and ends in the next. A release
/// and a new press between two frames of a held touch end that touch and begin a new one in the
/// following frame, so two quick taps never merge into one long touch.
/// </summary>
public sealed class InputSystem
{
    readonly RawInput _raw = new();
    readonly HashSet<Key> _keysDown = new();
    readonly HashSet<Key> _keysPressed = new();
    readonly List<char> _chars = new();
    bool _tracking;
    bool _endPending;
    bool _beginPending;
    Vector2 _lastPosition;
    Touch _touch;
    bool _hasTouch;

    /// <summary>The backend (or a test) writes what it saw here; the engine reads it at the frame's input step.</summary>
    public RawInput Raw => _raw;

    public bool MultiTouchEnabled { get; set; }
    public int TouchCount => _hasTouch ? 1 : 0;
    public Vector2 MousePosition { get; private set; }
    public bool MouseHeld { get; private set; }
    public bool FocusLostThisFrame { get; private set; }
    public string InputString => new(_chars.ToArray());
    public IReadOnlyList<char> TypedCharacters => _chars;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch) throw new ArgumentOutOfRangeException(nameof(index));
        return _touch;
    }

    public bool GetKey(Key key) => _keysDown.Contains(key);
    public bool GetKeyDown(Key key) => _keysPressed.Contains(key);

    /// <summary>Frame step 3.</summary>
    internal void ReadFrame()
    {
        var raw = _raw;
        var pos = raw.PointerPosition;
        MousePosition = pos;
        MouseHeld = raw.PointerDown;
        FocusLostThisFrame = raw.FocusLost;

        _keysDown.Clear();
        _keysDown.UnionWith(raw.KeysDown);
        _keysPressed.Clear();
        _keysPressed.UnionWith(raw.KeysPressed);
        _chars.Clear();
        _chars.AddRange(raw.Characters);

        if (_tracking)
        {
            // A press edge while a touch is held means the button went up and down again in between.
            bool pressedAgain = raw.PointerPressed && !raw.FocusLost;
            if (_endPending || !raw.PointerDown || raw.FocusLost || pressedAgain)
            {
                var phase = raw.FocusLost ? TouchPhase.Canceled : TouchPhase.Ended;
                _touch = new Touch(0, pos, pos - _lastPosition, phase);
                _tracking = false;
                _endPending = false;
                _beginPending = pressedAgain;
            }
            else
            {
                var delta = pos - _lastPosition;
                _touch = new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            _hasTouch = true;
        }
        else if (raw.PointerDown || raw.PointerPressed || _beginPending)
        {
            _touch = new Touch(0, pos, Vector2.Zero, TouchPhase.Began);
            _tracking = true;
            _endPending = !raw.PointerDown; // pressed and released since the last frame: end next frame
            _beginPending = false;
            _hasTouch = true;
        }
        else _hasTouch = false;

        _lastPosition = pos;
        raw.ClearEdges();
    }
}

/// <summary>Static front of the running engine's input.</summary>
public static class Input
{
    static InputSystem I => GameEngine.Current.Input;
    public static int TouchCount => I.TouchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    public static Vector2 MousePosition => I.MousePosition;
    public static bool GetKey(Key key) => I.GetKey(key);
    public static bool GetKeyDown(Key key) => I.GetKeyDown(key);
    public static string InputString => I.InputString;
    public static bool MultiTouchEnabled { get => I.MultiTouchEnabled; set => I.MultiTouchEnabled = value; }
}
