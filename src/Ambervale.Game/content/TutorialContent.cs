/*
 * Turns a level scene's tutorial JSON into a checked list of steps. LoadAll probes for one file
 * per scene and hands each one found to Load, which reads a TutorialFile and passes it to the last
 * Parse overload; the JsonElement overload ends there too, so both routes meet the same checks.
 * That Parse copies the settings, then the locks, then the steps in file order, sending target
 * entries through Target. The first broken rule throws with the file path and the place in the
 * JSON, so a partly filled result is never returned.
 */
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

    public enum TargetKind { None, Cell, Button, SceneObject }

    /// <summary>
    /// The kind decides which other value counts: a Cell entry carries the cell and an empty name,
    /// while Button and SceneObject entries carry a name and a default cell. Check kind before
    /// reading either.
    /// </summary>
    public sealed record TargetEntry(TargetKind kind, Vector2Int cell, string name)
    {
        public static readonly TargetEntry None = new(TargetKind.None, default, "");
        public override string ToString() => kind switch
        {
            TargetKind.Cell => $"cell {cell}",
            TargetKind.Button => $"button \"{name}\"",
            TargetKind.SceneObject => $"object \"{name}\"",
            _ => "no target",
        };
    }

    /// <summary>
    /// Holds one step after checking. Parse copies each value from a TutorialStepJson, so a new
    /// step setting needs a property in both classes and a line in Parse.
    /// </summary>
    public sealed class StepEntry
    {
        public string name { get; set; } = "";
        public TutorialSteps match { get; set; }
        public bool additional { get; set; }
        public string text { get; set; } = "";
        /// <summary>
        /// Stays at TargetEntry.None, not null, when the step names no target, so readers test the
        /// kind instead of null.
        /// </summary>
        public TargetEntry target { get; set; } = TargetEntry.None;
        public List<TargetEntry> alternatives { get; set; } = new();
        public Vector3 offset { get; set; }
        public FingerAnimation.Direction direction { get; set; } = FingerAnimation.Direction.Y;
        public bool onUI { get; set; }
        public bool hideDialog { get; set; }
        public bool hideCursor { get; set; }
        public bool lockGeneration { get; set; }
        public bool targetBox { get; set; }
        public bool waitEnemyKill { get; set; }
        public bool enableForge { get; set; }
        public float minimumAmount { get; set; }
    }

    public string path { get; set; } = "";
    public string sceneName { get; set; } = "";
    public bool lockButtons { get; set; } = true;
    public bool deleteProgress { get; set; }
    public bool autoCloseDialog { get; set; }

    /// <summary>The buttons the four locks cover, by lock field name (KnightGenerate, CardsPanel, doubleReward, BankPanel).</summary>
    public Dictionary<string, string> locks { get; set; } = new(StringComparer.Ordinal);

    public List<StepEntry> steps { get; set; } = new();

    /// <summary>
    /// The match is exact and case-sensitive. The schema on TutorialFile.Locks spells out the same
    /// four names, so the two lists must change together.
    /// </summary>
    public static readonly string[] LockNames = { "KnightGenerate", "CardsPanel", "doubleReward", "BankPanel" };

    /// <summary>The tutorials of the given level scenes that have a file, by scene name.</summary>
    public static Dictionary<string, TutorialContent> LoadAll(string directory, IEnumerable<string> scenes)
    {
        var all = new Dictionary<string, TutorialContent>(StringComparer.Ordinal);
        foreach (var scene in scenes)
        {
            // Scene "Level_1" gives "tutorial_Level_1.json" in the directory.
            string path = Path.Combine(directory, FilePrefix + scene + ".json");
            // A missing file only leaves its scene out of the result, but a file that breaks a
            // rule throws and ends the whole load.
            if (File.Exists(path)) all[scene] = Load(path, scene);
        }
        return all;
    }

    public static TutorialContent Load(string path, string sceneName) => Parse(ContentJson.Read<TutorialFile>(path), path, sceneName);

    /// <summary>
    /// Takes JSON that is already parsed; the path is still needed for error messages and for the
    /// result's own path.
    /// </summary>
    public static TutorialContent Parse(JsonElement root, string path, string sceneName) =>
        Parse(ContentJson.Deserialize<TutorialFile>(root, path), path, sceneName);

    public static TutorialContent Parse(TutorialFile file, string path, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(file);
        const string root = ContentPath.Root;
        var c = new TutorialContent
        {
            path = path,
            sceneName = sceneName,
            lockButtons = file.LockButtons,
            deleteProgress = file.DeleteProgress,
            autoCloseDialog = file.AutoCloseDialog,
        };

        string locks = ContentPath.Member(root, "locks");
        foreach (var (name, button) in file.Locks)
        {
            string at = ContentPath.Member(locks, name);
            // A misspelt lock is refused here rather than kept as an entry under an unknown name.
            // A file may list fewer than four locks, or none.
            if (Array.IndexOf(LockNames, name) < 0)
                throw ContentJson.Bad(path, at, $"\"{name}\" is not a lock; the locks are {string.Join(", ", LockNames)}");
            c.locks[name] = ContentJson.NotBlank(button, at, path);
        }

        string steps = ContentPath.Member(root, "steps");
        for (int i = 0; i < file.Steps.Count; i++)
        {
            var e = file.Steps[i];
            // Locates this step for error messages, by its zero-based position in the list.
            string w = ContentPath.Item(steps, i);
            var s = new StepEntry
            {
                name = ContentJson.NotBlank(e.Name, ContentPath.Member(w, "name"), path),
                match = e.Match,
                additional = e.Additional,
                text = e.Text,
                onUI = e.OnUI,
                hideDialog = e.HideDialog,
                hideCursor = e.HideCursor,
                lockGeneration = e.LockGeneration,
                targetBox = e.TargetBox,
                waitEnemyKill = e.WaitEnemyKill,
                enableForge = e.EnableForge,
                minimumAmount = e.MinimumAmount,
                direction = e.Direction,
                offset = e.Offset,
            };
            if (s.minimumAmount < 0f) throw ContentJson.Bad(path, ContentPath.Member(w, "minimumAmount"), "must not be negative");
            // Without a target the entry stays None. This has to run before the two onUI checks
            // below, which read the resolved kind.
            if (e.Target is { } target) s.target = Target(target, ContentPath.Member(w, "target"), path);
            string alternatives = ContentPath.Member(w, "alternatives");
            for (int j = 0; j < e.Alternatives.Count; j++) s.alternatives.Add(Target(e.Alternatives[j], ContentPath.Item(alternatives, j), path));
            // Together the next two checks leave an onUI step only a button or an object as its
            // target. A step without onUI may have a target of any kind or none.
            if (s.onUI && s.target.kind == TargetKind.Cell) throw ContentJson.Bad(path, w, "points the UI cursor (onUI) at a board cell");
            if (s.target.kind == TargetKind.None && s.onUI) throw ContentJson.Bad(path, w, "has no target; only a board step may pick its target from the board");
            c.steps.Add(s);
        }
        if (c.steps.Count == 0) throw ContentJson.Bad(path, steps, "\"steps\" must list at least one step");
        return c;
    }

    private static TargetEntry Target(TutorialTargetJson e, string at, string path)
    {
        // Counts the forms that are present: an empty entry gives 0, and one with both a cell and
        // a button gives 2, so both are refused. The branches below rely on exactly one being set.
        int n = (e.Cell is null ? 0 : 1) + (e.Button is null ? 0 : 1) + (e.ObjectName is null ? 0 : 1);
        if (n != 1) throw ContentJson.Bad(path, at, "must have exactly one of \"cell\", \"button\" or \"object\"");
        if (e.Cell is { } c)
        {
            // The lowest bit is 0 for even numbers, so [3, 5] passes and [2, 5] fails. The lower
            // bound is needed as well, because -1 is odd and would pass the bit test alone.
            if (c.X < 1 || c.Y < 1 || (c.X & 1) == 0 || (c.Y & 1) == 0)
                throw ContentJson.Bad(path, ContentPath.Member(at, "cell"), $"cell {c} is not a playable cell (both coordinates odd, from 1)");
            return new TargetEntry(TargetKind.Cell, c, "");
        }
        if (e.Button is not null) return new TargetEntry(TargetKind.Button, default, ContentJson.NotBlank(e.Button, ContentPath.Member(at, "button"), path));
        // Only the object form is left here, since the count was 1 and the other two were null;
        // that is why the null-forgiving mark holds.
        return new TargetEntry(TargetKind.SceneObject, default, ContentJson.NotBlank(e.ObjectName!, ContentPath.Member(at, "object"), path));
    }
}
