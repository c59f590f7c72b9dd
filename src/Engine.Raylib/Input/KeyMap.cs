/*
 * Pairs engine keys with raylib keys in one table, built once, which RaylibInput walks each frame
 * to collect the held keys.
 */
using Raylib_cs;
using Tessamoor.Engine.Input;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>The raylib key behind each engine key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// RaylibInput sizes its held-key buffer by this length, and a key listed twice would be
    /// reported twice.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Native)[] Entries = Build();

    /// <summary>
    /// RaylibInput also counts these as held in the poll that releases them, so quick chords keep
    /// their modifier.
    /// </summary>
    public static bool IsModifier(Key key) => key is Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Needs both enums to number the letters consecutively: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        // Paired by name, without relying on enum order; a key left out never appears in KeysHeld.
        list.AddRange([
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.F11, KeyboardKey.F11),
            (Key.F2, KeyboardKey.F2),
        ]);
        return [.. list];
    }
}
