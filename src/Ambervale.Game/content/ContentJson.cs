using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ambervale.Game.Content;

/// <summary>
/// Reads content files into their typed records, strictly: an unknown key, a missing required key,
/// a value of the wrong type or a key given twice stops the read with one
/// <see cref="InvalidDataException"/> whose message starts with the file's path, then names the
/// JSON path and what was expected there ("content/heroes.json: $.Priest.Dealy: unknown key
/// \"Dealy\" …"). Comments and trailing commas are allowed; a "$schema" key at the top of a file
/// names the file's JSON Schema for editors and is otherwise ignored.
/// </summary>
public static class ContentJson
{
    /// <summary>The key an editor reads a file's schema from.</summary>
    public const string SchemaKey = "$schema";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The options every content record is read with (and its schema generated from).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            AllowDuplicateProperties = false,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new StrictEnumConverterFactory());
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new CellConverter());
        options.Converters.Add(new Vector3Converter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>"{file}: {JSON path}: {what}".</summary>
    public static InvalidDataException Bad(string file, string jsonPath, string what) => new($"{file}: {jsonPath}: {what}");

    /// <summary><paramref name="value"/> when it holds some text; otherwise the fault of <paramref name="file"/> at <paramref name="jsonPath"/>.</summary>
    public static string NotBlank(string value, string jsonPath, string file) =>
        !string.IsNullOrWhiteSpace(value) ? value : throw Bad(file, jsonPath, "must be a non-empty text");

    /// <summary>Reads and checks a file; <paramref name="wording"/> may phrase a structural fault in the file's own terms.</summary>
    public static T Read<T>(string path, Func<ContentFault, JsonNode, string>? wording = null) where T : class
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse<T>(text, path, wording);
    }

    /// <summary>Reads a file's text (named <paramref name="path"/> in messages) into its record.</summary>
    public static T Parse<T>(string text, string path, Func<ContentFault, JsonNode, string>? wording = null) where T : class =>
        Deserialize<T>(ParseObject(text, path), path, wording);

    /// <summary>Reads an already parsed file (named <paramref name="path"/> in messages) into its record.</summary>
    public static T Deserialize<T>(JsonElement root, string path, Func<ContentFault, JsonNode, string>? wording = null) where T : class
    {
        if (root.ValueKind != JsonValueKind.Object) throw Bad(path, ContentPath.Root, "the file must hold one JSON object");
        CheckKeysOnce(root, ContentPath.Root, path);
        var node = JsonObject.Create(root)!;
        if (node.TryGetPropertyValue(SchemaKey, out var schema))
        {
            if (schema?.GetValueKind() != JsonValueKind.String)
                throw Bad(path, ContentPath.Member(ContentPath.Root, SchemaKey), "expected the file name of the file's JSON Schema (a text)");
            node.Remove(SchemaKey);
        }
        try
        {
            return node.Deserialize<T>(Options) ?? throw Bad(path, ContentPath.Root, "the file must hold one JSON object");
        }
        catch (JsonException e)
        {
            var fault = ContentFault.Find(Options.GetTypeInfo(typeof(T)), e.Path ?? ContentPath.Root, node);
            throw new InvalidDataException($"{path}: {(wording is null ? fault.Message : wording(fault, node))}", e);
        }
    }

    /// <summary>Parses a file's text into a detached root element, which must be an object.</summary>
    public static JsonElement ParseObject(string text, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Bad(path, ContentPath.Root, "the file must hold one JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new InvalidDataException($"{path}: is not valid JSON ({e.Message})", e); }
    }

    // A key given twice would silently take the later value.
    private static void CheckKeysOnce(JsonElement e, string at, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string child = ContentPath.Member(at, p.Name);
                    if (!seen.Add(p.Name)) throw Bad(path, child, $"the key \"{p.Name}\" is given twice");
                    CheckKeysOnce(p.Value, child, path);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var v in e.EnumerateArray()) CheckKeysOnce(v, ContentPath.Item(at, i++), path);
                break;
        }
    }
}
