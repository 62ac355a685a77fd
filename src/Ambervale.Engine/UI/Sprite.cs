namespace Ambervale.Engine.UI;

/// <summary>
/// A named picture. The engine only carries the name; the renderer draws it (the game's icons are
/// drawn in code by the desktop layer, looked up by name such as "icon/gold").
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Lock CacheLock = new();

    private Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>The one sprite of this name (sprites compare by reference).</summary>
    public static Sprite Named(string name)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = new Sprite(name);
            return s;
        }
    }

    public override string ToString() => Name;
}
