/*
 * Pairs engine keys with raylib's codes in one list, built once when the type is first used.
 * RaylibInputSource polls each pair on every read, and WindowPressEvents turns the list into a
 * dictionary by window code, so a window key listed twice would make that throw.
 */
using Raylib_cs;
using Key = MahjongTable.Engine.Key;

namespace MahjongTable.Desktop.Platform;

/// <summary>The window's keys that the table knows, by their engine name.</summary>
static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Window)> All = Build();

    static List<(Key, KeyboardKey)> Build()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Adding i steps through both enums by number, so each must keep its letters consecutive
        // and in order.
        for (var i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        });
        return map;
    }
}
