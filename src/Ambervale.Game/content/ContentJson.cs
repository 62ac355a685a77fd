using System.Globalization;
using System.Text.Json;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Content;

/// <summary>
/// Reading helpers for the content files. Every failure is an <see cref="InvalidDataException"/>
/// whose message starts with the file's path and says what is wrong and where.
/// </summary>
public static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static InvalidDataException Bad(string path, string what) => new($"{path}: {what}");

    /// <summary>Reads a file into a detached root element (an object).</summary>
    public static JsonElement ReadObject(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw Bad(path, $"cannot be read ({e.Message})"); }
        return ParseObject(text, path);
    }

    public static JsonElement ParseObject(string text, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Bad(path, "the file must hold one JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e) { throw Bad(path, $"not valid JSON ({e.Message})"); }
    }

    public static JsonElement Required(JsonElement o, string name, string path, string where)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Bad(path, $"{where} must be an object");
        if (!o.TryGetProperty(name, out var v)) throw Bad(path, $"{Join(where, name)} is missing");
        return v;
    }

    public static bool Has(JsonElement o, string name, out JsonElement value)
    {
        value = default;
        return o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public static string Join(string where, string name) => string.IsNullOrEmpty(where) ? $"\"{name}\"" : $"{where}.{name}";

    public static string String(JsonElement o, string name, string path, string where)
    {
        var v = Required(o, name, path, where);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Bad(path, $"{Join(where, name)} must be a non-empty text");
        return v.GetString()!;
    }

    public static float Float(JsonElement o, string name, string path, string where, float? fallback = null)
    {
        if (!Has(o, name, out var v))
        {
            if (fallback.HasValue) return fallback.Value;
            throw Bad(path, $"{Join(where, name)} is missing");
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Bad(path, $"{Join(where, name)} must be a number");
        return f;
    }

    public static int Int(JsonElement o, string name, string path, string where, int? fallback = null)
    {
        if (!Has(o, name, out var v))
        {
            if (fallback.HasValue) return fallback.Value;
            throw Bad(path, $"{Join(where, name)} is missing");
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw Bad(path, $"{Join(where, name)} must be a whole number");
        return i;
    }

    public static bool Bool(JsonElement o, string name, string path, string where, bool fallback)
    {
        if (!Has(o, name, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(path, $"{Join(where, name)} must be true or false");
        return v.GetBoolean();
    }

    public static T Enum<T>(JsonElement o, string name, string path, string where, T? fallback = null) where T : struct, System.Enum
    {
        if (!Has(o, name, out var v))
        {
            if (fallback.HasValue) return fallback.Value;
            throw Bad(path, $"{Join(where, name)} is missing");
        }
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), false, out var e) && System.Enum.IsDefined(e)) return e;
        throw Bad(path, $"{Join(where, name)}: \"{v}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>A cell written as [x, y].</summary>
    public static Vector2Int Cell(JsonElement v, string path, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 ||
            !v[0].TryGetInt32(out int x) || !v[1].TryGetInt32(out int y))
            throw Bad(path, $"{where} must be a cell [x, y] of two whole numbers");
        return new Vector2Int(x, y);
    }

    public static JsonElement Array(JsonElement o, string name, string path, string where, bool required = true)
    {
        if (!Has(o, name, out var v))
        {
            if (required) throw Bad(path, $"{Join(where, name)} is missing");
            return default;
        }
        if (v.ValueKind != JsonValueKind.Array) throw Bad(path, $"{Join(where, name)} must be a list");
        return v;
    }

    public static string Index(string where, string name, int i) =>
        string.IsNullOrEmpty(where)
            ? string.Create(CultureInfo.InvariantCulture, $"{name}[{i}]")
            : string.Create(CultureInfo.InvariantCulture, $"{where}.{name}[{i}]");
}
