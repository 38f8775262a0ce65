/*
 * Pairs engine keys with raylib keys in one list, built when the type is initialised and then
 * shared by its readers, and separately picks out the few editing keys that repeat.
 */
using Raylib_cs;

namespace Ramparts.Engine.Raylib;

/// <summary>raylib's keys and pixels in the engine's terms.</summary>
public static class InputMapping
{
    public static readonly IReadOnlyList<(Key key, KeyboardKey raylib)> Keys = Build();

    /// <summary>Keys that repeat while held, for editing text.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    static List<(Key, KeyboardKey)> Build()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        // Stepping both enums by the same i needs A to Z to be consecutive and in order in each: i
        // = 2 pairs Key.A + 2 with KeyboardKey.A + 2, which is C in raylib. Reordering either enum
        // would mispair keys without a compile error.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        // These are raylib's main-row digits, Zero to Nine; its keypad digits are separate values
        // and are not mapped here.
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        // The last step, i = 11, reaches F12.
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map;
    }
}
