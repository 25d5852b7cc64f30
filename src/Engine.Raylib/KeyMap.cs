/*
 * Builds the table of key pairs once, when the class is first used. Letters, digits and function
 * keys are paired by their offset within a range, the rest by name.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The raylib key behind each engine <see cref="Key"/>.</summary>
static class KeyMap
{
    /// <summary>Every engine key but <see cref="Key.None"/>, paired with its raylib key.</summary>
    public static readonly (Key Key, KeyboardKey Native)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Works because the letters run in unbroken order in both enums: Key.C is 2 past Key.A and
        // so gives KeyboardKey.A + 2, which is C. A key inserted among the engine's letters would
        // shift the pairs after it.
        for (var letter = Key.A; letter <= Key.Z; letter++)
        {
            pairs.Add((letter, KeyboardKey.A + (letter - Key.A)));
        }
        // Same offset rule from zero: Alpha3 becomes KeyboardKey.Zero + 3, the key for 3.
        for (var digit = Key.Alpha0; digit <= Key.Alpha9; digit++)
        {
            pairs.Add((digit, KeyboardKey.Zero + (digit - Key.Alpha0)));
        }
        for (var function = Key.F1; function <= Key.F12; function++)
        {
            pairs.Add((function, KeyboardKey.F1 + (function - Key.F1)));
        }
        // These follow no shared order, and some names differ (BackQuote is raylib's Grave), so
        // each is written out. A new engine key outside the three ranges above has no pair until
        // it is added here.
        pairs.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.BackQuote, KeyboardKey.Grave),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        });
        return pairs.ToArray();
    }
}
