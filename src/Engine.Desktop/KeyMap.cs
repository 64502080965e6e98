/*
 * Builds one table of key pairs when the class is initialised and serves it in two ways: callers
 * can walk the array themselves, or ask for a single key through a lookup that scans the same
 * array. A key added in the builder therefore reaches both uses.
 */
using Raylib_cs;

namespace Korvath.Engine.Desktop;

/// <summary>Raylib keys and the engine's <see cref="KeyCode"/> they feed; keys without a match are not reported.</summary>
public static class KeyMap
{
    /// <summary>Every mapped pair, polled each frame for presses and releases.</summary>
    [ProcessWide("constant table: built once by its initialiser, never written after")]
    public static readonly (KeyboardKey Raylib, KeyCode Key)[] Pairs = Build();

    /// <summary>
    /// Scans the pairs in order and returns the first match, so if a Raylib key were listed twice
    /// the earlier pair would win here, while a walk over the array would meet both.
    /// </summary>
    public static KeyCode ToKeyCode(KeyboardKey key)
    {
        foreach (var (r, k) in Pairs)
            if (r == key)
                return k;
        return KeyCode.None;
    }

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Enter and KpEnter both give Return, so the table cannot be inverted one to one.
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        // Adding the same offset to both enums relies on each numbering its letters consecutively:
        // i = 2 pairs C with C, i = 25 pairs Z with Z.
        for (int i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        // Stops at F12 (i = 11); higher function keys get no pair and look up as None.
        for (int i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
