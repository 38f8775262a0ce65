using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Converts between the engine's screen points (pixels from the bottom-left corner, y up) and
/// window points as windowing systems and desktop tools give them (pixels from the top-left
/// corner, y down). The two conversions undo each other exactly.
/// </summary>
public static class ScreenPoints
{
    public static Vector2 FromWindow(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
    public static Vector2 ToWindow(Vector2 screen, int screenHeight) => new(screen.X, screenHeight - screen.Y);

    public static Vector2 FromWindow(Vector2 window) => FromWindow(window, Screen.Height);
    public static Vector2 ToWindow(Vector2 screen) => ToWindow(screen, Screen.Height);
}
