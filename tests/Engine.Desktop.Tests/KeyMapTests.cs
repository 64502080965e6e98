/*
 * Checks how KeyMap turns Raylib keys into engine key codes, first with sample pairs through
 * ToKeyCode, then by scanning the Pairs table itself for repeated or empty entries.
 */
using Korvath.Engine.Desktop;
using Raylib_cs;

namespace Korvath.Engine.Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    public void Window_keys_map_to_engine_keys(KeyboardKey raylib, KeyCode key)
    {
        Assert.Equal(key, KeyMap.ToKeyCode(raylib));
    }

    [Fact]
    public void Unmapped_keys_report_nothing_and_no_key_is_listed_twice()
    {
        // A key without an entry must give None rather than throw.
        Assert.Equal(KeyCode.None, KeyMap.ToKeyCode(KeyboardKey.PrintScreen));
        var raylibKeys = KeyMap.Pairs.Select(p => p.Raylib).ToList();
        // Only the Raylib side has to be unique: Enter and KpEnter both lead to Return, so engine
        // keys may repeat.
        Assert.Equal(raylibKeys.Count, raylibKeys.Distinct().Count());
        Assert.DoesNotContain(KeyMap.Pairs, p => p.Key == KeyCode.None);
    }
}
