using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;
using System.Text.Json.Serialization.Metadata;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Content;

/// <summary>One kind of content file and the JSON Schema published beside it.</summary>
/// <param name="SchemaFile">The schema's path in the content folder ("levels/level.schema.json").</param>
/// <param name="Root">The record the files are read into.</param>
/// <param name="Files">The files of the kind, as a search pattern in the content folder ("levels/*.json").</param>
/// <param name="Description">Said at the top of the schema when the record does not say it.</param>
/// <param name="Addition">Schema keywords for the top of the file, when the record cannot carry them.</param>
public sealed record ContentSchemaKind(string SchemaFile, Type Root, string Files, string? Description = null, string? Addition = null)
{
    /// <summary>The value of the "$schema" key of a file of this kind (the schema sits in the same folder).</summary>
    public string SchemaReference => Path.GetFileName(SchemaFile);

    /// <summary>The files of this kind in <paramref name="contentDirectory"/>, schemas left out.</summary>
    public IEnumerable<string> FilesIn(string contentDirectory)
    {
        string folder = Path.Combine(contentDirectory, Path.GetDirectoryName(Files) ?? "");
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, Path.GetFileName(Files))
            .Where(f => !f.EndsWith(".schema.json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }
}

/// <summary>
/// The JSON Schemas (draft 2020-12) of the content files, generated from the records they are read
/// into, so an editor completes and checks keys. Ranges, descriptions and defaults come from the
/// records' attributes and initial values. The published files must equal what the records
/// generate; the content schema tests rewrite them when run with AMBERVALE_WRITE_SCHEMAS=1.
/// </summary>
public static class ContentSchemas
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>A text with something besides spaces in it.</summary>
    public const string NotBlank = "\\S";

    /// <summary>A plain file name for a level file: no folders, not "." or "..".</summary>
    public const string SceneName = "^(?!\\.\\.?$)[^/\\\\]*\\S[^/\\\\]*$";

    public static IReadOnlyList<ContentSchemaKind> Kinds { get; } =
    [
        new("build.schema.json", typeof(BuildFile), BuildListContent.FileName),
        new("heroes.schema.json", typeof(HeroesFile), HeroesContent.FileName),
        new("enemies.schema.json", typeof(Dictionary<string, EnemyJson>), EnemiesContent.FileName,
            "Enemy configurations by name, used by enemies, shafts and the castle while hostile.", """{ "minProperties": 1 }"""),
        new("boxes.schema.json", typeof(BoxFile), BoxContent.FileName),
        new("cards.schema.json", typeof(CardCollectionFile), CardContent.CardsFile),
        new("chests.schema.json", typeof(ChestListFile), CardContent.ChestsFile),
        new("shop.schema.json", typeof(ShopCatalogueFile), CardContent.ShopFile),
        new("kingdom_rewards.schema.json", typeof(KingdomRewardListFile), CardContent.KingdomRewardsFile),
        new("services.schema.json", typeof(ServicesFile), ServicesContent.ServicesFile),
        new("vibration.schema.json", typeof(VibrationFile), ServicesContent.VibrationFile),
        new("tutorial.schema.json", typeof(TutorialFile), TutorialContent.FilePrefix + "*.json"),
        new(GameContent.LevelsFolder + "/level.schema.json", typeof(LevelFile), GameContent.LevelsFolder + "/*.json"),
    ];

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSchemaExporterOptions ExporterOptions = new()
    {
        TreatNullObliviousAsNonNullable = true,
        TransformSchemaNode = Transform,
    };

    /// <summary>The schema of <paramref name="kind"/> as its file holds it.</summary>
    public static string Generate(ContentSchemaKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var generated = JsonSchemaExporter.GetJsonSchemaAsNode(ContentJson.Options, kind.Root, ExporterOptions).AsObject();
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "content/" + kind.Files,
        };
        schema["description"] = kind.Description ?? generated["description"]?.GetValue<string>();
        generated.Remove("description");
        // The top of every file may name its schema.
        var properties = new JsonObject
        {
            [ContentJson.SchemaKey] = new JsonObject { ["type"] = "string", ["description"] = "The file's JSON Schema, for editors; the game ignores it." },
        };
        if (generated["properties"] is JsonObject recordProperties)
        {
            foreach (var (name, p) in recordProperties.ToList())
            {
                recordProperties.Remove(name);
                properties[name] = p;
            }
        }
        generated.Remove("properties");
        schema["type"] = generated["type"]?.DeepClone();
        generated.Remove("type");
        schema["properties"] = properties;
        foreach (var (key, value) in generated.ToList())
        {
            generated.Remove(key);
            schema[key] = value;
        }
        if (kind.Addition is not null) Merge(schema, JsonNode.Parse(kind.Addition)!.AsObject());
        return schema.ToJsonString(WriteOptions) + "\n";
    }

    private static JsonObject Transform(JsonSchemaExporterContext context, JsonNode generated)
    {
        var node = generated as JsonObject ?? new JsonObject();
        var info = context.TypeInfo;
        var underlying = Nullable.GetUnderlyingType(info.Type);
        var type = underlying ?? info.Type;

        // Values read by the content converters, which the exporter cannot see into (it leaves
        // them unconstrained, and leaves out the items of a list of them).
        if (generated is not JsonObject && ConverterValue(type) is { } converted)
        {
            foreach (var (key, v) in converted.ToList())
            {
                converted.Remove(key);
                node[key] = v;
            }
            if (underlying is not null && node["type"] is JsonValue t) node["type"] = new JsonArray(t.GetValue<string>(), "null");
        }
        if (info.Kind == JsonTypeInfoKind.Enumerable && !node.ContainsKey("items") && ConverterValue(info.ElementType!) is { } item)
            node["items"] = item;

        // A repeated record points at its first schema, which already carries its additions.
        if (!node.ContainsKey("$ref"))
        {
            if (type.GetCustomAttribute<DescriptionAttribute>() is { } typeDescription) node["description"] = typeDescription.Description;
            if (type.GetCustomAttribute<SchemaAdditionAttribute>() is { } typeAddition) Merge(node, JsonNode.Parse(typeAddition.Json)!.AsObject());
        }

        if (context.PropertyInfo is { } property && property.AttributeProvider is { } attributes)
        {
            bool list = info.Kind == JsonTypeInfoKind.Enumerable;
            foreach (var a in attributes.GetCustomAttributes(inherit: true))
            {
                switch (a)
                {
                    case DescriptionAttribute d:
                        node["description"] = d.Description;
                        break;
                    case RangeAttribute r:
                        if (!IsUnbounded(r.Minimum)) node[r.MinimumIsExclusive ? "exclusiveMinimum" : "minimum"] = Number(r.Minimum);
                        if (!IsUnbounded(r.Maximum)) node[r.MaximumIsExclusive ? "exclusiveMaximum" : "maximum"] = Number(r.Maximum);
                        break;
                    case MinLengthAttribute m:
                        node[list ? "minItems" : "minLength"] = m.Length;
                        break;
                    case AllowedValuesAttribute v:
                        node["enum"] = new JsonArray([.. v.Values.Select(x => JsonValue.Create(x?.ToString()))]);
                        break;
                    case RegularExpressionAttribute p:
                        node["pattern"] = p.Pattern;
                        break;
                    case SchemaAdditionAttribute s:
                        Merge(node, JsonNode.Parse(s.Json)!.AsObject());
                        break;
                }
            }
            if (!property.IsRequired && property.Get is { } get && Defaults(property.DeclaringType) is { } defaults
                && get(defaults) is { } value)
                node["default"] = JsonSerializer.SerializeToNode(value, property.PropertyType, ContentJson.Options);
        }
        return node;
    }

    private static JsonObject? ConverterValue(Type type)
    {
        if (type.IsEnum)
            return new JsonObject { ["type"] = "string", ["enum"] = new JsonArray([.. Enum.GetNames(type).Select(n => JsonValue.Create(n))]) };
        if (type == typeof(float)) return new JsonObject { ["type"] = "number" };
        if (type == typeof(Vector2Int)) return Tuple("integer", 2);
        if (type == typeof(Vector3)) return Tuple("number", 3);
        return null;
    }

    private static JsonObject Tuple(string itemType, int count) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = itemType },
        ["minItems"] = count,
        ["maxItems"] = count,
    };

    private static bool IsUnbounded(object bound) => bound switch
    {
        int i => i is int.MaxValue or int.MinValue,
        double d => d is double.MaxValue or double.MinValue || !double.IsFinite(d),
        _ => true,
    };

    private static JsonValue Number(object bound)
    {
        double d = Convert.ToDouble(bound, CultureInfo.InvariantCulture);
        return d == Math.Floor(d) ? JsonValue.Create((long)d) : JsonValue.Create(d);
    }

    // A fresh record of each type, whose initial values are the defaults of its optional keys.
    private static readonly Dictionary<Type, object?> DefaultRecords = new();

    private static object? Defaults(Type type)
    {
        lock (DefaultRecords)
        {
            if (!DefaultRecords.TryGetValue(type, out var record))
                DefaultRecords[type] = record = type.GetConstructor(Type.EmptyTypes) is null ? null : Activator.CreateInstance(type);
            return record;
        }
    }

    private static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from.ToList())
        {
            from.Remove(key);
            if (into[key] is JsonObject existing && value is JsonObject more) Merge(existing, more);
            else into[key] = value;
        }
    }
}
