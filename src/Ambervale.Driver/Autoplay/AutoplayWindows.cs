namespace Ambervale.Driver.Autoplay;

/// <summary>
/// Which button of an open window the bot presses, by the button's name, as a careful player
/// would: take what is offered (absence gold, the next card of a reward), automate or upgrade
/// with copies when the window offers it, and otherwise close the window. Buttons that spend real
/// money, spend gems, or start a network request are never pressed.
/// </summary>
public static class AutoplayWindows
{
    /// <summary>Name parts of buttons the bot never presses in a window.</summary>
    private static readonly string[] Never =
    [
        "claim",      // the double-income claim probes the network
        "doubleincome",
        "purchase", "confirm", "buy", "pack", "iap", "restore", // the store (real money) and gem chests
        "hard", "gem",  // buying missing copies with gems
        "delete", "save", "give", "level", // development buttons
        "free",       // the free chest's button has no settled action
    ];

    /// <summary>Name parts in order of preference; the first group with a shown, pressable button wins.</summary>
    private static readonly string[][] Preference =
    [
        ["collect"],                 // absence gold
        ["automate"],                // the automation window's automate button
        ["upgrade"],                 // upgrade with copies
        ["changecard", "reward", "next", "continue"], // the next card of a reward
        ["close", "cancel", "back", "ok", "exit", "dismiss"],
    ];

    /// <summary>Name parts of buttons that only close a window: always allowed, whatever window they close.</summary>
    private static readonly string[] Closing = ["close", "cancel", "dismiss"];

    /// <summary>True when the bot may press a button of this name inside a window.</summary>
    public static bool Allowed(string key)
    {
        string name = NameOf(key).ToLowerInvariant();
        foreach (var part in Closing)
            if (name.Contains(part, StringComparison.Ordinal)) return true;
        foreach (var part in Never)
            if (name.Contains(part, StringComparison.Ordinal) && !(part == "level" && name.Contains("upgrade", StringComparison.Ordinal)))
                return false;
        return true;
    }

    /// <summary>The button to press among the pressable buttons of open windows, or null.</summary>
    public static string? Choose(IEnumerable<string> pressable)
    {
        var keys = new List<string>();
        foreach (var k in pressable) if (Allowed(k)) keys.Add(k);
        foreach (var group in Preference)
            foreach (var k in keys)
            {
                string name = NameOf(k).ToLowerInvariant();
                foreach (var part in group)
                    if (name.Contains(part, StringComparison.Ordinal)) return k;
            }
        return null;
    }

    /// <summary>The button's own name: the part after "OWNER/".</summary>
    public static string NameOf(string key)
    {
        int slash = key.LastIndexOf('/');
        var name = slash >= 0 ? key[(slash + 1)..] : key;
        int hash = name.IndexOf('#');
        return hash >= 0 ? name[..hash] : name;
    }
}
