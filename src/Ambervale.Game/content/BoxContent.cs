using System.Numerics;
using System.Text.Json;
using Ambervale.Game.Board;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// The authored values of the hero boxes and the hero button (content/boxes.json): the start price,
/// the spawn point, the generation pattern, the box descriptions in class order (the last entry is
/// the tutorial's purchase), and the jump's curve, duration and height.
/// </summary>
public sealed class BoxContent
{
    public const string FileName = "boxes.json";

    public float knightPrice = 10f;
    public Vector3 spawnPoint = new(5f, 0f, -1.6f);
    public List<HeroClass> heroGenerationPattern = new();
    public List<(HeroClass heroClass, bool openWithReclam)> boxDescriptions = new();
    public float animationDuration = 0.8f;
    public float jumpHeight = 1f;
    public BoxJumpCurve curve = BoxJumpCurve.Hop();

    /// <summary>Reads and checks the file; a bad file fails with its path and what is wrong in it.</summary>
    public static BoxContent Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e); }
        return Parse(text, path);
    }

    public static BoxContent Parse(string json, string path = FileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"{path}: not valid JSON ({e.Message})", e); }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(path, "the file must hold one object");
            var c = new BoxContent();

            c.knightPrice = Number(root, "knightPrice", path);
            if (!(c.knightPrice > 0)) throw Bad(path, "\"knightPrice\" must be above 0");

            var sp = Required(root, "spawnPoint", path);
            if (sp.ValueKind != JsonValueKind.Array || sp.GetArrayLength() != 3) throw Bad(path, "\"spawnPoint\" must be [x, y, z]");
            c.spawnPoint = new Vector3(sp[0].GetSingle(), sp[1].GetSingle(), sp[2].GetSingle());
            if (Math.Round(c.spawnPoint.X, MidpointRounding.ToEven) > 0 && Math.Round(c.spawnPoint.Z, MidpointRounding.ToEven) > 0)
                throw Bad(path, "\"spawnPoint\" must lie off the board (its cell needs x <= 0 or z <= 0)");

            var pattern = Required(root, "heroGenerationPattern", path);
            if (pattern.ValueKind != JsonValueKind.Array || pattern.GetArrayLength() == 0) throw Bad(path, "\"heroGenerationPattern\" must list at least one class");
            foreach (var e in pattern.EnumerateArray()) c.heroGenerationPattern.Add(Class(e, "heroGenerationPattern", path));

            var boxes = Required(root, "boxDescriptions", path);
            if (boxes.ValueKind != JsonValueKind.Array) throw Bad(path, "\"boxDescriptions\" must be a list");
            int i = 0;
            foreach (var e in boxes.EnumerateArray())
            {
                var cls = Class(Required(e, "heroClass", path), $"boxDescriptions[{i}]", path);
                bool reclam = e.TryGetProperty("openWithReclam", out var r) && r.ValueKind == JsonValueKind.True;
                c.boxDescriptions.Add((cls, reclam));
                i++;
            }
            // Entry i describes the box of class value i; the tutorial uses entry 1 and the last one.
            foreach (HeroClass hc in Enum.GetValues<HeroClass>())
            {
                int v = (int)hc;
                if (v >= c.boxDescriptions.Count || c.boxDescriptions[v].heroClass != hc)
                    throw Bad(path, $"\"boxDescriptions\"[{v}] must describe a {hc} box (entries follow the class values)");
            }
            foreach (var cls in c.heroGenerationPattern)
                if ((int)cls >= c.boxDescriptions.Count) throw Bad(path, $"no box description for {cls}");

            var jump = Required(root, "jump", path);
            c.animationDuration = Number(jump, "duration", path);
            if (!(c.animationDuration > 0)) throw Bad(path, "\"jump.duration\" must be above 0");
            c.jumpHeight = jump.TryGetProperty("height", out var h) ? h.GetSingle() : 1f;
            if (jump.TryGetProperty("curve", out var curve))
            {
                var times = Floats(Required(curve, "times", path), "jump.curve.times", path);
                var values = Floats(Required(curve, "values", path), "jump.curve.values", path);
                try { c.curve = new BoxJumpCurve(times, values); }
                catch (ArgumentException e) { throw Bad(path, "\"jump.curve\": " + e.Message); }
            }
            return c;
        }
    }

    private static InvalidDataException Bad(string path, string what) => new($"{path}: {what}");

    private static JsonElement Required(JsonElement o, string name, string path)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) throw Bad(path, $"\"{name}\" is missing");
        return v;
    }

    private static float Number(JsonElement o, string name, string path)
    {
        var v = Required(o, name, path);
        if (v.ValueKind != JsonValueKind.Number) throw Bad(path, $"\"{name}\" must be a number");
        return v.GetSingle();
    }

    private static HeroClass Class(JsonElement e, string where, string path)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<HeroClass>(e.GetString(), false, out var hc) && Enum.IsDefined(hc)) return hc;
        throw Bad(path, $"{where}: \"{e}\" is not a hero class (Priest, Tank or Ranged)");
    }

    private static List<float> Floats(JsonElement e, string where, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Bad(path, $"\"{where}\" must be a list of numbers");
        var list = new List<float>();
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Bad(path, $"\"{where}\" must be a list of numbers");
            list.Add(x.GetSingle());
        }
        return list;
    }
}
