/*
 * Translates raylib keys to engine codes from one fixed table built at type load. InputReader uses
 * it both ways: ToEngine on each key press, and All to find held keys that have come up. A key
 * missing from the table therefore reaches the game neither as a press nor as a release.
 */
using Raylib_cs;

namespace Orvane.Desktop.Platform;

/// <summary>Raylib's key numbers to the engine's key codes (keypad 1 to 9 are 257 to 265, letters are lower-case ASCII).</summary>
internal static class KeyMap
{
    private static readonly (KeyboardKey Raylib, int Engine)[] Table = Build();

    public static ReadOnlySpan<(KeyboardKey Raylib, int Engine)> All => Table;

    /// <summary>
    /// Scans the table in order; -1 means the key has no engine code, and InputReader skips it.
    /// </summary>
    public static int ToEngine(KeyboardKey key)
    {
        foreach (var (r, e) in Table)
        {
            if (r == key)
                return e;
        }

        return -1;
    }

    /// <summary>
    /// Codes index InputReader's 512-entry key array, so each must stay from 0 to 511.
    /// </summary>
    private static (KeyboardKey, int)[] Build()
    {
        var list = new List<(KeyboardKey, int)>();
        // For i = 3 this adds Kp3 as 259 and Three as '3', which is 51.
        for (var i = 0; i <= 9; i++)
        {
            list.Add((KeyboardKey.Kp0 + i, 256 + i));
            list.Add((KeyboardKey.Zero + i, '0' + i));
        }

        for (var i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, 'a' + i));
        list.Add((KeyboardKey.Space, 32));
        list.Add((KeyboardKey.Escape, 27));
        list.Add((KeyboardKey.Enter, 13));
        list.Add((KeyboardKey.KpEnter, 271));
        list.Add((KeyboardKey.Backspace, 8));
        list.Add((KeyboardKey.Tab, 9));
        list.Add((KeyboardKey.Up, 273));
        list.Add((KeyboardKey.Down, 274));
        list.Add((KeyboardKey.Right, 275));
        list.Add((KeyboardKey.Left, 276));
        list.Add((KeyboardKey.LeftShift, 304));
        list.Add((KeyboardKey.RightShift, 303));
        for (var i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, 282 + i));
        return list.ToArray();
    }
}
