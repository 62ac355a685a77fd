namespace Ambervale.Engine.Input;

/// <summary>Keyboard keys the game and the driver can name.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, PageUp, PageDown, Home, End,
}

public static class KeyNames
{
    /// <summary>
    /// Parses "a", "A", "space", "f11", "5", "up", … (case-insensitive). Keys go by name only: a
    /// number that is no digit key ("-1", "99999") and a list of names ("A, B") are no key.
    /// </summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) { key = Key.Digit0 + (text[0] - '0'); return true; }
        if (text.Length == 1 && char.IsAsciiLetter(text[0])) { key = Key.A + (char.ToUpperInvariant(text[0]) - 'A'); return true; }
        switch (text.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
            case "ctrl":
            case "control": key = Key.LeftControl; return true;
        }
        if (!char.IsAsciiLetter(text[0]) || text.Contains(',', StringComparison.Ordinal)) return false;
        return Enum.TryParse(text, true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
