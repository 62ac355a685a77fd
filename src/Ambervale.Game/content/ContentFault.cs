using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

public enum ContentFaultKind
{
    /// <summary>A key the record does not have.</summary>
    UnknownKey,

    /// <summary>A required key that is not there.</summary>
    MissingKey,

    /// <summary>A value of the wrong type, or a name that is not one of its list.</summary>
    WrongValue,
}

/// <summary>
/// What is structurally wrong in a content file, worked out from where System.Text.Json stopped
/// and what the record expects there.
/// </summary>
public sealed class ContentFault
{
    private ContentFault(ContentFaultKind kind, string path, string expected)
    {
        Kind = kind;
        Path = path;
        Steps = ContentPath.Steps(path);
        Expected = expected;
    }

    public ContentFaultKind Kind { get; }

    /// <summary>The JSON path of the key or value at fault (of the absent key, for a missing one).</summary>
    public string Path { get; }

    public IReadOnlyList<ContentPathStep> Steps { get; }

    /// <summary>The key at fault, or the key holding the value at fault; null for a list entry.</summary>
    public string? Key => Steps.Count > 0 ? Steps[^1].Key : null;

    /// <summary>What belongs there: "a whole number", "a hero class (Priest, Tank or Ranged)", …</summary>
    public string Expected { get; }

    /// <summary>What was there ("the text \"x\"", "the number 2", "a list", …); empty for a missing key.</summary>
    public string Found { get; private init; } = "";

    /// <summary>The text given where one of <see cref="Names"/> was expected; null otherwise.</summary>
    public string? Text { get; private init; }

    /// <summary>The names a value may take (an enumeration's); empty for other values.</summary>
    public IReadOnlyList<string> Names { get; private init; } = [];

    /// <summary>The keys the object at fault may hold (for an unknown key).</summary>
    public IReadOnlyList<string> Keys { get; private init; } = [];

    /// <summary>The value at fault should be an object (a record or a keyed table).</summary>
    public bool ExpectsObject { get; private init; }

    /// <summary>The message after the file's path: the JSON path and what was expected there.</summary>
    public string Message => Kind switch
    {
        ContentFaultKind.UnknownKey => $"{Path}: unknown key \"{Key}\" (expected one of {string.Join(", ", Keys)})",
        // At the top of a file the path would only repeat the key.
        ContentFaultKind.MissingKey when Steps.Count == 1 => $"{ContentPath.Root}: \"{Key}\" is missing (expected {Expected})",
        ContentFaultKind.MissingKey => $"{Path} is missing (expected {Expected})",
        _ when Text is not null => $"{Path}: \"{Text}\" is not {Expected}",
        _ => $"{Path}: expected {Expected}, found {Found}",
    };

    public override string ToString() => Message;

    /// <summary>The fault at <paramref name="path"/> (where the reader stopped) of a file read as <paramref name="root"/>.</summary>
    public static ContentFault Find(JsonTypeInfo root, string path, JsonNode file)
    {
        var steps = ContentPath.Steps(path);
        var info = root;
        JsonNode? node = file;
        int k = 0;
        for (; k < steps.Count; k++)
        {
            var step = steps[k];
            if (info.Kind == JsonTypeInfoKind.Object && step.IsKey)
            {
                var property = info.Properties.FirstOrDefault(p => p.Name == step.Key);
                if (property is null)
                    return new ContentFault(ContentFaultKind.UnknownKey, ContentPath.Of(steps, k + 1), "")
                    {
                        Keys = info.Properties.Select(p => p.Name).ToList(),
                    };
                info = info.Options.GetTypeInfo(property.PropertyType);
                node = node is JsonObject o && o.TryGetPropertyValue(step.Key!, out var v) ? v : null;
            }
            else if (info.Kind == JsonTypeInfoKind.Dictionary && step.IsKey)
            {
                info = info.Options.GetTypeInfo(info.ElementType!);
                node = node is JsonObject o && o.TryGetPropertyValue(step.Key!, out var v) ? v : null;
            }
            else if (info.Kind == JsonTypeInfoKind.Enumerable && !step.IsKey)
            {
                info = info.Options.GetTypeInfo(info.ElementType!);
                node = node is JsonArray a && step.Index < a.Count ? a[step.Index] : null;
            }
            else break;
        }
        string at = ContentPath.Of(steps, k);

        if (info.Kind == JsonTypeInfoKind.Object && node is JsonObject obj)
        {
            var missing = info.Properties.FirstOrDefault(p => p.IsRequired && !obj.ContainsKey(p.Name));
            if (missing is not null)
                return new ContentFault(ContentFaultKind.MissingKey, ContentPath.Member(at, missing.Name), Describe(info.Options.GetTypeInfo(missing.PropertyType)))
                {
                    Keys = info.Properties.Select(p => p.Name).ToList(),
                };
        }

        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        return new ContentFault(ContentFaultKind.WrongValue, at, Describe(info))
        {
            Found = Describe(node),
            Names = type.IsEnum ? Enum.GetNames(type) : [],
            Text = type.IsEnum && node is JsonValue s && s.GetValueKind() == JsonValueKind.String ? s.GetValue<string>() : null,
            ExpectsObject = info.Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary,
        };
    }

    /// <summary>How a value of the record's type is described to an author.</summary>
    public static string Describe(JsonTypeInfo info)
    {
        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(Vector2Int)) return "a pair [x, y] of whole numbers";
        if (type == typeof(Vector3)) return "a vector [x, y, z] of three numbers";
        if (type.IsEnum)
        {
            string kind = EnumKind(type);
            return $"{("aeiou".Contains(kind[0], StringComparison.Ordinal) ? "an" : "a")} {kind} ({OneOf(Enum.GetNames(type))})";
        }
        return info.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "a list",
            _ => "an object",
        };
    }

    /// <summary>"A, B or C".</summary>
    public static string OneOf(IReadOnlyList<string> names) =>
        names.Count < 2 ? string.Join("", names) : string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1];

    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "a list",
        JsonObject => "an object",
        _ => node.GetValueKind() switch
        {
            JsonValueKind.String => $"the text \"{node.GetValue<string>()}\"",
            JsonValueKind.Number => "the number " + node.ToJsonString(),
            _ => node.ToJsonString(),
        },
    };

    // "hero class" for HeroClass; a few read better by hand.
    private static string EnumKind(Type type)
    {
        if (type == typeof(TutorialSteps)) return "tutorial step";
        if (type == typeof(ShapeKind)) return "shape";
        var words = new StringBuilder();
        foreach (char ch in type.Name)
        {
            if (char.IsUpper(ch) && words.Length > 0) words.Append(' ');
            words.Append(char.ToLowerInvariant(ch));
        }
        return words.ToString();
    }
}
