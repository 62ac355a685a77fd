/*
 * Keeps the published JSON schemas, the records they are generated from and the shipped content
 * files in step. ContentSchemas.Kinds drives it all: each kind names a schema file and finds the
 * content files that belong to it. The tests compare each schema with freshly generated text,
 * validate each file against its schema, and check that no file is left out or claimed twice.
 * SchemaChecks does the validating with the Json.Schema library.
 */
using System.Text.Json;
using Ambervale.Game.Content;
using Json.Schema;

namespace Ambervale.Game.Tests.Content;

public sealed class ContentSchemaTests
{
    /// <summary>Set to 1 to rewrite the published schemas from the records instead of comparing them.</summary>
    private const string RefreshVariable = "AMBERVALE_WRITE_SCHEMAS";

    private static string Shipped => GameContent.FindDirectory(null);

    /// <summary>
    /// The cases are schema file names, and Kind turns a name back into its entry. Single throws if
    /// two kinds share a name.
    /// </summary>
    public static TheoryData<string> Kinds => new(ContentSchemas.Kinds.Select(k => k.SchemaFile));

    private static ContentSchemaKind Kind(string schemaFile) => ContentSchemas.Kinds.Single(k => k.SchemaFile == schemaFile);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ThePublishedSchemaIsTheOneItsRecordsGenerate(string schemaFile)
    {
        var kind = Kind(schemaFile);
        string path = Path.Combine(Shipped, kind.SchemaFile);
        string generated = ContentSchemas.Generate(kind);
        // Writing comes before the checks, so a refresh run compares the file it has just written.
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1") File.WriteAllText(path, generated);

        Assert.True(File.Exists(path), $"{path} is missing; run the tests with {RefreshVariable}=1 to write it");
        // Only the text from disk has its line endings changed, so Generate has to produce plain
        // \n.
        Assert.True(generated == File.ReadAllText(path).ReplaceLineEndings("\n"),
            $"{path} differs from what the records generate; run the tests with {RefreshVariable}=1 to refresh it");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryShippedFileNamesItsSchemaAndIsValidAgainstIt(string schemaFile)
    {
        var kind = Kind(schemaFile);
        var schema = SchemaChecks.Load(Path.Combine(Shipped, kind.SchemaFile));
        var files = kind.FilesIn(Shipped).ToList();
        // Without this, a kind that finds no files would pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var doc = SchemaChecks.Parse(File.ReadAllText(file));
            Assert.Equal(kind.SchemaReference, doc.RootElement.GetProperty(ContentJson.SchemaKey).GetString());
            var errors = SchemaChecks.Errors(schema, doc.RootElement);
            Assert.True(errors.Count == 0, file + ":\n" + string.Join("\n", errors));
        }
    }

    [Fact]
    public void EveryContentFileHasExactlyOneSchema()
    {
        var covered = ContentSchemas.Kinds.SelectMany(k => k.FilesIn(Shipped)).ToList();
        var all = Directory.GetFiles(Shipped, "*.json", SearchOption.AllDirectories).Where(f => !f.EndsWith(".schema.json", StringComparison.Ordinal));

        // A file claimed by two kinds makes the distinct count smaller; a file claimed by none
        // shows up in the next comparison.
        Assert.Equal(covered.Count, covered.Distinct().Count());
        Assert.Equal(all.Order(StringComparer.Ordinal), covered.Order(StringComparer.Ordinal));
    }
}

/// <summary>Evaluates content against the published schemas with an independent validator.</summary>
internal static class SchemaChecks
{
    /// <summary>
    /// Content files may hold comments and trailing commas, which the default options would reject.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, Lenient);

    /// <summary>
    /// A registry and a base address of its own keep each load apart from schemas loaded earlier.
    /// </summary>
    public static JsonSchema Load(string path) =>
        JsonSchema.FromText(File.ReadAllText(path), new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("file:///" + Guid.NewGuid().ToString("N") + "/" + Path.GetFileName(path)));

    /// <summary>"instance location: message" for every failed check; empty when the document is valid.</summary>
    public static List<string> Errors(JsonSchema schema, JsonElement instance)
    {
        var results = schema.Evaluate(instance, new EvaluationOptions { OutputFormat = OutputFormat.List });
        var errors = new List<string>();
        if (results.IsValid) return errors;
        foreach (var d in results.Details ?? [])
            foreach (var (keyword, message) in d.Errors ?? new Dictionary<string, string>())
                errors.Add($"{d.InstanceLocation}: {keyword}: {message}");
        // An invalid result without any message still yields one entry, so an empty list means
        // valid.
        if (errors.Count == 0) errors.Add("invalid");
        return errors;
    }
}
