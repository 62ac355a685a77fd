using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;

namespace Ambervale.Game.UI;

/// <summary>
/// The UI buttons by the names the driver uses: the object's name, or "OWNER/NAME" when several
/// buttons share a name, OWNER being the board occupant (or, off the board, the top object) they sit under.
/// </summary>
public sealed class ButtonDirectory
{
    private readonly List<Button> _all = new();

    public readonly record struct Entry(string Key, Button Button);

    /// <summary>Every live button (shown or hidden), keyed as above, in creation order.</summary>
    public List<Entry> Collect(World world)
    {
        _all.Clear();
        world.FindAll(_all, includeInactive: true);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var b in _all) counts[b.Name] = counts.TryGetValue(b.Name, out int n) ? n + 1 : 1;
        var result = new List<Entry>(_all.Count);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in _all)
        {
            string key = counts[b.Name] == 1 ? b.Name : Owner(b.Object) + "/" + b.Name;
            string unique = key;
            for (int i = 2; !used.Add(unique); i++) unique = key + "#" + i;
            result.Add(new Entry(unique, b));
        }
        return result;
    }

    /// <summary>The board occupant a UI object sits under, else its top object.</summary>
    public static string Owner(SceneObject o)
    {
        var t = o.Transform.Parent;
        Transform? top = o.Transform;
        while (t is not null)
        {
            if (t.Object.GetComponent<Entity>() is not null) return t.Object.Name;
            top = t;
            t = t.Parent;
        }
        return top.Object.Name;
    }

    /// <summary>Finds a button by NAME or OWNER/NAME; on failure says why.</summary>
    public Button? Find(World world, string name, out string? error)
    {
        var entries = Collect(world);
        error = null;
        Button? exact = null;
        var byName = new List<Entry>();
        foreach (var e in entries)
        {
            if (e.Key == name) exact = e.Button;
            if (e.Button.Name == name) byName.Add(e);
        }
        if (exact is not null) return exact;
        if (byName.Count > 1)
        {
            var keys = new List<string>();
            foreach (var e in byName) keys.Add(e.Key);
            error = $"button name {name} is shared by {byName.Count} buttons; use one of {string.Join(", ", keys)}";
            return null;
        }
        error = $"no such button: {name}";
        return null;
    }
}
