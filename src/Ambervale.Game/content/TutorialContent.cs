using System.Numerics;
using System.Text.Json;
using Ambervale.Engine.Core;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// The first-play tutorial of a level scene: content/tutorial_&lt;scene name&gt;.json. A level
/// without such a file has no tutorial. Targets name what the cursor points at: a board cell
/// ("cell": [x, y]), a button by the name the driver uses ("button": "knightButton" or
/// "OWNER/NAME"), or any object ("object": "TopazShaft", or "TopazShaft/collectButton" for an object
/// somewhere under it). Names are looked up when the level is built.
/// </summary>
public sealed class TutorialContent
{
    public const string FilePrefix = "tutorial_";

    public enum TargetKind { None, Cell, Button, Object }

    public sealed record TargetEntry(TargetKind kind, Vector2Int cell, string name)
    {
        public static readonly TargetEntry None = new(TargetKind.None, default, "");
        public override string ToString() => kind switch
        {
            TargetKind.Cell => $"cell {cell}",
            TargetKind.Button => $"button \"{name}\"",
            TargetKind.Object => $"object \"{name}\"",
            _ => "no target",
        };
    }

    public sealed class StepEntry
    {
        public string name = "";
        public TutorialSteps match;
        public bool additional;
        public string text = "";
        public TargetEntry target = TargetEntry.None;
        public List<TargetEntry> alternatives = new();
        public Vector3 offset;
        public FingerAnimation.Direction direction = FingerAnimation.Direction.Y;
        public bool onUI, hideDialog, hideCursor, lockGeneration, targetBox, waitEnemyKill, enableForge;
        public float minimumAmount;
    }

    public string path = "";
    public string sceneName = "";
    public bool lockButtons = true;
    public bool deleteProgress;
    public bool autoCloseDialog;

    /// <summary>The buttons the four locks cover, by lock field name (KnightGenerate, CardsPanel, doubleReward, BankPanel).</summary>
    public Dictionary<string, string> locks = new(StringComparer.Ordinal);

    public List<StepEntry> steps = new();

    public static readonly string[] LockNames = { "KnightGenerate", "CardsPanel", "doubleReward", "BankPanel" };

    /// <summary>The tutorials of the given level scenes that have a file, by scene name.</summary>
    public static Dictionary<string, TutorialContent> LoadAll(string directory, IEnumerable<string> scenes)
    {
        var all = new Dictionary<string, TutorialContent>(StringComparer.Ordinal);
        foreach (var scene in scenes)
        {
            string path = Path.Combine(directory, FilePrefix + scene + ".json");
            if (File.Exists(path)) all[scene] = Load(path, scene);
        }
        return all;
    }

    public static TutorialContent Load(string path, string sceneName) => Parse(ContentJson.ReadObject(path), path, sceneName);

    public static TutorialContent Parse(JsonElement root, string path, string sceneName)
    {
        var c = new TutorialContent
        {
            path = path,
            sceneName = sceneName,
            lockButtons = ContentJson.Bool(root, "lockButtons", path, "", true),
            deleteProgress = ContentJson.Bool(root, "deleteProgress", path, "", false),
            autoCloseDialog = ContentJson.Bool(root, "autoCloseDialog", path, "", false),
        };

        if (ContentJson.Has(root, "locks", out var locks))
        {
            if (locks.ValueKind != JsonValueKind.Object) throw ContentJson.Bad(path, "\"locks\" must be an object");
            foreach (var p in locks.EnumerateObject())
            {
                if (Array.IndexOf(LockNames, p.Name) < 0)
                    throw ContentJson.Bad(path, $"\"locks\".{p.Name} is not a lock; the locks are {string.Join(", ", LockNames)}");
                c.locks[p.Name] = ContentJson.String(locks, p.Name, path, "\"locks\"");
            }
        }

        var steps = ContentJson.Array(root, "steps", path, "");
        int i = 0;
        foreach (var e in steps.EnumerateArray())
        {
            string w = ContentJson.Index("", "steps", i++);
            if (e.ValueKind != JsonValueKind.Object) throw ContentJson.Bad(path, w + " must be an object");
            var s = new StepEntry
            {
                name = ContentJson.String(e, "name", path, w),
                match = ContentJson.Enum<TutorialSteps>(e, "match", path, w),
                additional = ContentJson.Bool(e, "additional", path, w, false),
                text = ContentJson.Has(e, "text", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString()! : "",
                onUI = ContentJson.Bool(e, "onUI", path, w, false),
                hideDialog = ContentJson.Bool(e, "hideDialog", path, w, false),
                hideCursor = ContentJson.Bool(e, "hideCursor", path, w, false),
                lockGeneration = ContentJson.Bool(e, "lockGeneration", path, w, false),
                targetBox = ContentJson.Bool(e, "targetBox", path, w, false),
                waitEnemyKill = ContentJson.Bool(e, "waitEnemyKill", path, w, false),
                enableForge = ContentJson.Bool(e, "enableForge", path, w, false),
                minimumAmount = ContentJson.Float(e, "minimumAmount", path, w, 0f),
                direction = ContentJson.Enum<FingerAnimation.Direction>(e, "direction", path, w, FingerAnimation.Direction.Y),
            };
            if (s.minimumAmount < 0f) throw ContentJson.Bad(path, w + ".minimumAmount must not be negative");
            if (ContentJson.Has(e, "text", out var t) && t.ValueKind != JsonValueKind.String) throw ContentJson.Bad(path, w + ".text must be a text");
            if (ContentJson.Has(e, "offset", out var off)) s.offset = Vector(off, path, w + ".offset");
            if (ContentJson.Has(e, "target", out var target)) s.target = Target(target, path, w + ".target");
            var alts = ContentJson.Array(e, "alternatives", path, w, required: false);
            if (alts.ValueKind == JsonValueKind.Array)
            {
                int j = 0;
                foreach (var a in alts.EnumerateArray()) s.alternatives.Add(Target(a, path, ContentJson.Index(w, "alternatives", j++)));
            }
            if (s.onUI && s.target.kind == TargetKind.Cell) throw ContentJson.Bad(path, w + " points the UI cursor (onUI) at a board cell");
            if (s.target.kind == TargetKind.None && s.onUI) throw ContentJson.Bad(path, w + " has no target; only a board step may pick its target from the board");
            c.steps.Add(s);
        }
        if (c.steps.Count == 0) throw ContentJson.Bad(path, "\"steps\" must list at least one step");
        return c;
    }

    private static TargetEntry Target(JsonElement e, string path, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ContentJson.Bad(path, where + " must be an object with \"cell\", \"button\" or \"object\"");
        int n = 0;
        TargetEntry result = TargetEntry.None;
        if (ContentJson.Has(e, "cell", out var cell))
        {
            n++;
            var c = ContentJson.Cell(cell, path, where + ".cell");
            if (c.X < 1 || c.Y < 1 || (c.X & 1) == 0 || (c.Y & 1) == 0)
                throw ContentJson.Bad(path, $"{where}.cell {c} is not a playable cell (both coordinates odd, from 1)");
            result = new TargetEntry(TargetKind.Cell, c, "");
        }
        if (ContentJson.Has(e, "button", out _)) { n++; result = new TargetEntry(TargetKind.Button, default, ContentJson.String(e, "button", path, where)); }
        if (ContentJson.Has(e, "object", out _)) { n++; result = new TargetEntry(TargetKind.Object, default, ContentJson.String(e, "object", path, where)); }
        if (n != 1) throw ContentJson.Bad(path, where + " must have exactly one of \"cell\", \"button\" or \"object\"");
        return result;
    }

    private static Vector3 Vector(JsonElement v, string path, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw ContentJson.Bad(path, where + " must be [x, y, z]");
        var r = new float[3];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw ContentJson.Bad(path, where + " must hold three numbers");
            r[i++] = x.GetSingle();
        }
        return new Vector3(r[0], r[1], r[2]);
    }
}
