namespace Ambervale.Game.Content;

/// <summary>
/// JSON Schema keywords merged into the generated schema of a record or of one of its keys, for
/// what the record's types and ranges cannot say ("exactly one of these keys", the keys of a table).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Property, AllowMultiple = false)]
public sealed class SchemaAdditionAttribute(string json) : Attribute
{
    /// <summary>A JSON object of schema keywords.</summary>
    public string Json { get; } = json;
}
