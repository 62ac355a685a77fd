namespace Ambervale.Architecture.Tests;

/// <summary>
/// The edges the code may have, read from the built assemblies: the engine knows nothing of the game;
/// the rule folders use neither the content readers, the builders, the host nor the driver; each
/// builder room uses only the rooms below it; the driver plays the game from outside; only the
/// desktop program uses Raylib. A failure names every offending type and what it uses.
/// </summary>
public class LayeringTests
{
    /// <summary>The rooms, lowest first. A type's room comes from its namespace.</summary>
    public enum Room { System, Engine, Rules, Content, Prefabs, Scenes, Host, Driver, Desktop, Raylib }

    private static readonly string[] RuleNamespaces =
    [
        "Ambervale.Game.Core", "Ambervale.Game.Board", "Ambervale.Game.Combat", "Ambervale.Game.Economy",
        "Ambervale.Game.Cards", "Ambervale.Game.Persistence", "Ambervale.Game.UI", "Ambervale.Game.Tutorial",
        "Ambervale.Game.Services", "Ambervale.Game.Scenery", "Quillmark.Debugging",
    ];

    public static Room RoomOf(string ns)
    {
        if (ns == "Raylib_cs" || ns.StartsWith("Raylib_cs.", StringComparison.Ordinal)) return Room.Raylib;
        if (Under(ns, "Ambervale.Engine")) return Room.Engine;
        foreach (var r in RuleNamespaces) if (Under(ns, r)) return Room.Rules;
        if (Under(ns, "Ambervale.Game.Content")) return Room.Content;
        if (Under(ns, "Ambervale.Game.Prefabs")) return Room.Prefabs;
        if (Under(ns, "Ambervale.Game.Scenes")) return Room.Scenes;
        if (Under(ns, "Ambervale.Game.Host")) return Room.Host;
        if (Under(ns, "Ambervale.Driver")) return Room.Driver;
        if (Under(ns, "Ambervale.Desktop")) return Room.Desktop;
        if (ns.StartsWith("Ambervale", StringComparison.Ordinal))
            throw new InvalidOperationException($"namespace {ns} belongs to no room: add it to the table of rooms");
        return Room.System;
    }

    private static bool Under(string ns, string root) =>
        ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    /// <summary>What each room may use besides itself and the system libraries.</summary>
    private static readonly Dictionary<Room, Room[]> Allowed = new()
    {
        [Room.Engine] = [],
        [Room.Rules] = [Room.Engine],
        [Room.Content] = [Room.Engine, Room.Rules],
        [Room.Prefabs] = [Room.Engine, Room.Rules, Room.Content],
        [Room.Scenes] = [Room.Engine, Room.Rules, Room.Content, Room.Prefabs],
        [Room.Host] = [Room.Engine, Room.Rules, Room.Content, Room.Prefabs, Room.Scenes],
        [Room.Driver] = [Room.Engine, Room.Rules, Room.Content, Room.Prefabs, Room.Scenes, Room.Host],
        [Room.Desktop] = [Room.Engine, Room.Rules, Room.Content, Room.Prefabs, Room.Scenes, Room.Host, Room.Driver, Room.Raylib],
    };

    public static TheoryData<string> Assemblies() => new() { "Ambervale.Engine.dll", "Ambervale.Game.dll", "Ambervale.Driver.dll", "ambervale.dll" };

    private static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, file);

    /// <summary>The uses in one assembly that break the table, one line each.</summary>
    public static List<string> Breaches(IEnumerable<TypeUses.Use> uses)
    {
        var breaches = new List<string>();
        foreach (var u in uses)
        {
            var from = RoomOf(u.UserNamespace);
            var to = RoomOf(u.UsedNamespace);
            if (to == Room.System || to == from) continue;
            if (from == Room.System) continue; // compiler-made helpers at the top level
            if (!Allowed[from].Contains(to))
                breaches.Add($"{u.User} ({from}) uses {u.Used} ({to})");
        }
        breaches.Sort(StringComparer.Ordinal);
        return breaches;
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_type_uses_only_the_rooms_below_it(string assembly)
    {
        var breaches = Breaches(TypeUses.Read(PathOf(assembly)));
        Assert.True(breaches.Count == 0, $"{assembly}: {breaches.Count} uses cross the layering:\n" + string.Join("\n", breaches));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_namespace_has_a_room(string assembly)
    {
        foreach (var u in TypeUses.Read(PathOf(assembly))) RoomOf(u.UserNamespace);
    }

    [Fact]
    public void The_reader_sees_uses_in_signatures_bodies_and_lambdas()
    {
        // Known edges of today's code, one of each kind the reader must see; if one goes, pick another of its kind.
        var scenes = TypeUses.Read(PathOf("Ambervale.Game.dll"));
        Assert.Contains(scenes, u => u.User == "Ambervale.Game.Host.GameHost" && u.Used == "Ambervale.Game.Scenes.LevelSceneBuilder");
        Assert.Contains(scenes, u => u.User == "Ambervale.Game.Host.GameHost" && u.Used == "Ambervale.Engine.Stores.SaveStore");
        var desktop = TypeUses.Read(PathOf("ambervale.dll"));
        Assert.Contains(desktop, u => u.UsedNamespace == "Raylib_cs");
    }

    [Theory]
    [InlineData(Room.Rules, Room.Prefabs, true)]
    [InlineData(Room.Rules, Room.Host, true)]
    [InlineData(Room.Engine, Room.Rules, true)]
    [InlineData(Room.Driver, Room.Desktop, true)]
    [InlineData(Room.Rules, Room.Raylib, true)]
    [InlineData(Room.Scenes, Room.Prefabs, false)]
    [InlineData(Room.Desktop, Room.Raylib, false)]
    public void The_table_refuses_upward_edges(Room from, Room to, bool breach)
    {
        string Ns(Room r) => r switch
        {
            Room.Engine => "Ambervale.Engine.Core", Room.Rules => "Ambervale.Game.Persistence",
            Room.Prefabs => "Ambervale.Game.Prefabs", Room.Scenes => "Ambervale.Game.Scenes", Room.Host => "Ambervale.Game.Host",
            Room.Driver => "Ambervale.Driver", Room.Desktop => "Ambervale.Desktop", Room.Raylib => "Raylib_cs",
            _ => throw new ArgumentOutOfRangeException(nameof(r)),
        };
        var use = new TypeUses.Use(Ns(from) + ".A", Ns(from), Ns(to) + ".B", Ns(to));
        var found = Breaches([use]);
        Assert.Equal(breach, found.Count == 1);
        if (breach) Assert.Contains(Ns(from) + ".A", found[0]);
    }
}
