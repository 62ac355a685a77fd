/*
 * Turns the JSON of one state answer into plain fields, then answers simple questions about them.
 * Parse takes each section in turn when it has the expected JSON type, so a missing section leaves
 * the initial values of its fields. ParseOccupant serves both the board and the carried piece, and
 * small lenient readers such as Num and CellOf do the conversions. The questions at the end use
 * only the filled collections and never ask the running game, so a view is as old as the answer it
 * came from.
 */
using System.Text.Json.Nodes;

namespace Ambervale.Driver.Autoplay;

/// <summary>
/// What the bot reads from one <c>state</c> answer: the scene, the balances, the windows, the
/// tutorial, the board and the buttons, as plain values.
/// </summary>
public sealed class AutoplayView
{
    /// <summary>
    /// One piece, on the board or in hand. After ParseOccupant its Cells list has at least one
    /// entry, which At relies on to find it.
    /// </summary>
    public sealed class Occupant
    {
        public string Name { get; set; } = "";
        public string Kind { get; set; } = "";
        public int X { get; set; }
        public int Y { get; set; }
        public List<(int X, int Y)> Cells { get; set; } = new();
        public string? Class { get; set; }
        public int Level { get; set; }
        public bool Alive { get; set; } = true;
        /// <summary>
        /// Null when the answer carries no hp value, and Hostile is then false; a reported 0 is
        /// also not hostile.
        /// </summary>
        public float? Hp { get; set; }
        public string? Resource { get; set; }
        public bool Activated { get; set; }
        public bool Automated { get; set; }
        /// <summary>
        /// Stays -1 when the answer gives no number of targets, so that a reported 0 can be told
        /// apart.
        /// </summary>
        public int Targets { get; set; } = -1;

        /// <summary>An enemy, or a shaft or castle still in its hostile phase.</summary>
        public bool Hostile => Hp is float hp && hp > 0f && Alive;
    }

    public readonly record struct ButtonState(bool Active, bool Interactable, string? Window);

    public string Scene { get; set; } = "";
    public int BuildIndex { get; set; }
    public long Frame { get; set; }
    public float Gold { get; set; }
    public float Topaz { get; set; }
    public float Emerald { get; set; }
    public float Gems { get; set; }
    public float KnightPrice { get; set; }
    public bool WindowOpen { get; set; }
    public List<string> OpenPanels { get; set; } = new();
    public bool TutorialPresent { get; set; }
    public bool TutorialCompleted { get; set; }
    public int TutorialStep { get; set; }
    public string? TutorialMatch { get; set; }
    public bool TutorialAdditional { get; set; }
    /// <summary>
    /// Null when the step has no target or its target has no cell; a button target is found in
    /// TutorialButton instead.
    /// </summary>
    public (int X, int Y)? TutorialTarget { get; set; }
    public (int X, int Y)? TutorialNextTarget { get; set; }
    public string? TutorialButton { get; set; }
    /// <summary>
    /// The 10 by 10 default holds when the answer has no two-element size.
    /// </summary>
    public (int W, int H) GridSize { get; set; } = (10, 10);
    public List<Occupant> Board { get; set; } = new();
    public Occupant? Carrying { get; set; }
    public Dictionary<string, ButtonState> Buttons { get; set; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means no forge price was reported, which differs from a price of 0.
    /// </summary>
    public float? ForgePrice { get; set; }
    public bool ForgeWorking { get; set; }

    /// <summary>A shaft as the economy part of the state reports it: next upgrade price, phase and production fill.</summary>
    public readonly record struct ShaftState(float Price, string Phase, float Fill);

    public Dictionary<string, ShaftState> Shafts { get; set; } = new(StringComparer.Ordinal);

    /// <summary>A card of the collection: its level and copies, found and unlocked.</summary>
    public readonly record struct CardState(string Id, int Level, int Count, bool Found, bool Unlocked);

    public List<CardState> Cards { get; set; } = new();

    /// <summary>
    /// Missing simple fields become 0, false or an empty string, so a caller cannot tell an absent
    /// balance from an empty one.
    /// </summary>
    public static AutoplayView Parse(JsonObject s)
    {
        var v = new AutoplayView
        {
            Scene = Str(s, "scene") ?? "",
            BuildIndex = Int(s, "buildIndex"),
            Frame = (long)Num(s["frame"]),
            Gold = Float(s, "gold"),
            Topaz = Float(s, "topaz"),
            Emerald = Float(s, "emerald"),
            Gems = Float(s, "gems"),
            KnightPrice = Float(s, "knightPrice"),
            WindowOpen = Bool(s, "windowOpen"),
        };
        if (s["openPanels"] is JsonArray panels)
            foreach (var p in panels) if (p is JsonValue pv) v.OpenPanels.Add(pv.GetValue<string>());
        if (s["tutorial"] is JsonObject t)
        {
            v.TutorialPresent = Bool(t, "present");
            v.TutorialCompleted = Bool(t, "completed");
            v.TutorialStep = Int(t, "step");
            v.TutorialMatch = Str(t, "kind");
            v.TutorialAdditional = Bool(t, "additional");
            // The step's target as a player acts on it: a board cell or a button; "dropTo" is where a
            // pick-up step's next step wants the hero.
            if (t["target"] is JsonObject target)
            {
                v.TutorialTarget = CellOf(target["cell"]);
                v.TutorialButton = Str(target, "button");
            }
            if (t["dropTo"] is JsonObject dropTo) v.TutorialNextTarget = CellOf(dropTo["cell"]);
        }
        if (s["gridSize"] is JsonArray g && g.Count == 2) v.GridSize = ((int)Num(g[0]), (int)Num(g[1]));
        if (s["board"] is JsonArray board)
            foreach (var n in board) if (n is JsonObject o) v.Board.Add(ParseOccupant(o));
        if (s["carried"] is JsonObject c) v.Carrying = ParseOccupant(c);
        if (s["buttons"] is JsonObject buttons)
            foreach (var (key, node) in buttons)
                if (node is JsonObject b) v.Buttons[key] = new ButtonState(Bool(b, "active"), Bool(b, "interactable"), Str(b, "window"));
        if (s["economy"] is JsonObject economy)
        {
            // The price must be present before either forge field is set. Without this test Num
            // would turn a missing price into 0, and the upgrade would look free.
            if (economy["forge"] is JsonObject forge && forge["price"] is JsonValue)
            {
                v.ForgePrice = (float)Num(forge["price"]);
                v.ForgeWorking = Bool(forge, "working");
            }
            // A card without a text id is skipped, since nothing could refer to it.
            if (economy["cards"] is JsonArray cards)
                foreach (var n in cards)
                    if (n is JsonObject card && Str(card, "id") is { } id)
                        v.Cards.Add(new CardState(id, (int)Num(card["level"]), (int)Num(card["count"]), Bool(card, "found"), Bool(card, "unlocked")));
            // Keyed by name, so if two shafts share a name the later one in the array replaces the
            // earlier.
            if (economy["shafts"] is JsonArray shafts)
                foreach (var n in shafts)
                    if (n is JsonObject sh && Str(sh, "name") is { } name)
                        v.Shafts[name] = new ShaftState((float)Num(sh["price"]), Str(sh, "phase") ?? "", (float)Num(sh["fill"]));
        }
        return v;
    }

    private static Occupant ParseOccupant(JsonObject o)
    {
        // Two fields do not default to false or 0 here: a piece without an "alive" key counts as
        // alive, and a piece without "hp" keeps null.
        var e = new Occupant
        {
            Name = Str(o, "name") ?? "",
            Kind = Str(o, "kind") ?? "",
            X = Int(o, "x"),
            Y = Int(o, "y"),
            Class = Str(o, "class"),
            Level = Int(o, "level"),
            Alive = !o.ContainsKey("alive") || Bool(o, "alive"),
            Hp = o["hp"] is JsonValue ? (float)Num(o["hp"]) : null,
            Resource = Str(o, "resource"),
            Activated = Bool(o, "activated"),
            Automated = Bool(o, "automated"),
            Targets = o["targets"] is JsonValue ? (int)Num(o["targets"]) : -1,
        };
        if (o["cells"] is JsonArray cells)
            foreach (var c in cells)
                if (CellOf(c) is { } cell) e.Cells.Add(cell);
        // A piece with no usable cell list stands on its own position: x 3 and y 5 give the single
        // cell (3, 5). At can then search Cells alone.
        if (e.Cells.Count == 0) e.Cells.Add((e.X, e.Y));
        return e;
    }

    /// <summary>
    /// Needs an array of exactly two elements, otherwise null. Fractions are cut off, so [3.7, 2]
    /// gives (3, 2), and an element that is not a number counts as 0.
    /// </summary>
    private static (int, int)? CellOf(JsonNode? n) =>
        n is JsonArray a && a.Count == 2 ? ((int)Num(a[0]), (int)Num(a[1])) : null;

    /// <summary>
    /// Null for a missing key and for a value that is not text; numbers are not converted.
    /// </summary>
    private static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    private static int Int(JsonObject o, string key) => (int)Num(o[key]);
    /// <summary>
    /// True only for a JSON true; a missing key, a number or a text gives false.
    /// </summary>
    private static bool Bool(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out bool b) && b;

    private static float Float(JsonObject o, string key) => (float)Num(o[key]);

    /// <summary>Any JSON number as a double (0 when absent or not a number).</summary>
    public static double Num(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        // The types are tried one by one because a JsonValue built in memory from an int or a
        // float only yields that same type, while one parsed from text converts to double at once.
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out long l)) return l;
        // Other number types go through their JSON text. A JSON string keeps its quotes there, so
        // "5" does not parse and gives 0.
        return double.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : 0;
    }

    // ------------------------------------------------------------------ board questions

    public Occupant? At(int x, int y)
    {
        // Compares every cell of a piece, so a large one is found from any cell it covers. The
        // carried piece is not searched unless the board lists it too.
        foreach (var o in Board)
            foreach (var c in o.Cells)
                if (c.X == x && c.Y == y) return o;
        return null;
    }

    /// <summary>
    /// Playable cells have two odd coordinates: on a 10 by 10 grid 1, 3, 5, 7 and 9 each way, 25 in
    /// all. The lower bound is needed because -1 also passes the odd test.
    /// </summary>
    public bool IsPlayable(int x, int y) => x >= 1 && y >= 1 && x < GridSize.W && y < GridSize.H && (x & 1) == 1 && (y & 1) == 1;

    public IEnumerable<(int X, int Y)> PlayableCells()
    {
        // Starting at 1 in steps of 2 yields exactly the cells IsPlayable accepts, row by row from
        // y = 1.
        for (int y = 1; y < GridSize.H; y += 2)
            for (int x = 1; x < GridSize.W; x += 2)
                yield return (x, y);
    }

    public int FreeCells()
    {
        // Counts playable cells, not pieces: one piece covering two of them lowers the result by
        // two.
        int n = 0;
        foreach (var (x, y) in PlayableCells()) if (At(x, y) is null) n++;
        return n;
    }

    /// <summary>
    /// A button the answer does not list counts as not shown.
    /// </summary>
    public bool Shown(string button) => Buttons.TryGetValue(button, out var b) && b.Active;

    public bool Pressable(string button) => Buttons.TryGetValue(button, out var b) && b.Active && b.Interactable;
}
