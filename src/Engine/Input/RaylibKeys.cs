/*
 * Builds, once at type initialisation, a lookup table from the engine's Key values to Raylib's
 * KeyboardKey, so translating a key is a single array read indexed by (int)key.
 */
using Raylib_cs;

namespace Shooter.Engine.Input;

/// <summary>Our keys as Raylib's.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// The one array is shared by all readers, and readonly protects only the reference, so treat
    /// its elements as fixed.
    /// </summary>
    public static readonly KeyboardKey[] Map = Build();

    private static KeyboardKey[] Build()
    {
        // Sized by KeypadEnter, so that must stay the highest Key mapped here; a higher one would
        // throw on assignment. Slots left unassigned keep KeyboardKey's zero value.
        var map = new KeyboardKey[(int)Key.KeypadEnter + 1];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The offset carries over only while both enums list the letters consecutively in the
            // same order: Key.C is 2 past Key.A, giving KeyboardKey.A + 2, which is C.
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
        {
            map[(int)k] = KeyboardKey.Kp0 + (k - Key.Keypad0);
        }
        (Key, KeyboardKey)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Minus, KeyboardKey.Minus),
            (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.BackQuote, KeyboardKey.Grave),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ];
        // These keys are paired one by one, which allows for differing names such as BackQuote and
        // Grave.
        foreach (var (key, raylib) in named)
        {
            map[(int)key] = raylib;
        }
        return map;
    }
}
