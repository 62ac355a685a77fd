/*
 * Pairs Raylib's keys with the engine's in a single table built when the type is first used.
 * Raylib-to-engine lookups go through a dictionary derived from that table, while the opposite
 * direction scans the table itself. A new key therefore needs only one added entry in Build.
 */
using Ambervale.Engine.Input;
using Raylib_cs;

namespace Ambervale.Desktop.Platform;

/// <summary>Raylib's keyboard keys for each key the engine names.</summary>
public static class KeyMap
{
    /// <summary>
    /// RaylibInput indexes its 512-element key state by the Raylib value, so each entry's value
    /// must stay below that.
    /// </summary>
    public readonly record struct Entry(KeyboardKey Raylib, Key Engine);

    /// <summary>One entry per engine key (Key.None excluded), read every frame.</summary>
    public static readonly Entry[] Entries = Build();

    private static Entry[] Build()
    {
        var list = new List<Entry>();
        // The ranges add the same offset to both enums, so letters, digits and function keys must
        // be numbered consecutively in each; an engine key inserted mid-range would shift the
        // pairs after it.
        for (int i = 0; i < 26; i++) list.Add(new Entry(KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add(new Entry(KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add(new Entry(KeyboardKey.F1 + i, Key.F1 + i));
        list.Add(new Entry(KeyboardKey.Space, Key.Space));
        list.Add(new Entry(KeyboardKey.Enter, Key.Enter));
        list.Add(new Entry(KeyboardKey.Escape, Key.Escape));
        list.Add(new Entry(KeyboardKey.Tab, Key.Tab));
        list.Add(new Entry(KeyboardKey.Backspace, Key.Backspace));
        list.Add(new Entry(KeyboardKey.LeftShift, Key.LeftShift));
        list.Add(new Entry(KeyboardKey.RightShift, Key.RightShift));
        list.Add(new Entry(KeyboardKey.LeftControl, Key.LeftControl));
        list.Add(new Entry(KeyboardKey.RightControl, Key.RightControl));
        list.Add(new Entry(KeyboardKey.Up, Key.Up));
        list.Add(new Entry(KeyboardKey.Down, Key.Down));
        list.Add(new Entry(KeyboardKey.Left, Key.Left));
        list.Add(new Entry(KeyboardKey.Right, Key.Right));
        list.Add(new Entry(KeyboardKey.Minus, Key.Minus));
        list.Add(new Entry(KeyboardKey.Equal, Key.Equal));
        list.Add(new Entry(KeyboardKey.PageUp, Key.PageUp));
        list.Add(new Entry(KeyboardKey.PageDown, Key.PageDown));
        list.Add(new Entry(KeyboardKey.Home, Key.Home));
        list.Add(new Entry(KeyboardKey.End, Key.End));
        return list.ToArray();
    }

    /// <summary>
    /// Must stay below Entries, since static initialisers run in textual order. ToDictionary throws
    /// on a repeated Raylib key, which would make the whole type unusable.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Entries.ToDictionary(e => e.Raylib, e => e.Engine);

    /// <summary>
    /// An unmapped key returns false, and RaylibInput then skips that press.
    /// </summary>
    public static bool TryGetEngine(KeyboardKey raylib, out Key key) => ByRaylib.TryGetValue(raylib, out key);

    public static bool TryGetRaylib(Key key, out KeyboardKey raylib)
    {
        foreach (var e in Entries)
            if (e.Engine == key) { raylib = e.Raylib; return true; }
        raylib = KeyboardKey.Null;
        return false;
    }
}
