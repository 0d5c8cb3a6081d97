/*
 * Pairs MonoGame key codes with the engine's in one table, built once at type initialisation and
 * afterwards only read, whole through Pairs or searched by ToEngine.
 */
using Tumbledown.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tumbledown.Desktop.Platform;

/// <summary>MonoGame's key codes for each of the engine's keys.</summary>
public static class KeyMap
{
    static readonly (XnaKeys Xna, Key Key)[] pairs = Build();

    public static ReadOnlySpan<(XnaKeys Xna, Key Key)> Pairs => pairs;

    /// <summary>
    /// Scans the table in order; a key it lacks, such as RightShift, comes back as Key.None.
    /// </summary>
    public static Key ToEngine(XnaKeys key)
    {
        foreach (var (xna, engine) in pairs)
        {
            if (xna == key)
                return engine;
        }
        return Key.None;
    }

    static (XnaKeys, Key)[] Build()
    {
        var list = new List<(XnaKeys, Key)>
        {
            (XnaKeys.Escape, Key.Escape),
            (XnaKeys.Space, Key.Space),
            (XnaKeys.Enter, Key.Enter),
            (XnaKeys.Back, Key.Backspace),
            (XnaKeys.Tab, Key.Tab),
            (XnaKeys.Left, Key.Left),
            (XnaKeys.Right, Key.Right),
            (XnaKeys.Up, Key.Up),
            (XnaKeys.Down, Key.Down),
            (XnaKeys.LeftShift, Key.LeftShift),
            (XnaKeys.LeftControl, Key.LeftControl),
            (XnaKeys.Delete, Key.Delete),
        };
        // Adding i works only while both enums number these keys consecutively: i = 2 pairs
        // XnaKeys.C with Key.A + 2, so reordering Key would silently mispair them.
        for (int i = 0; i < 26; i++)
            list.Add((XnaKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((XnaKeys.D0 + i, Key.D0 + i));
        // Ends at i = 11, which is F12.
        for (int i = 0; i < 12; i++)
            list.Add((XnaKeys.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
