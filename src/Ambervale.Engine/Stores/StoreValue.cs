/*
 * Keeps a value as a kind plus one field per payload type. The From methods go through the private
 * constructor and fill just the field their kind uses, leaving the others zero or null. Reading
 * therefore means checking Kind first and then taking the matching field, as StoreValueCodec.Write
 * does.
 */
namespace Ambervale.Engine.Stores;

/// <summary>One typed value of a store. A record is kept as its JSON, captured when it was set.</summary>
internal readonly struct StoreValue
{
    public readonly StoreValueKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;
    public readonly byte[]? Json;

    private StoreValue(StoreValueKind kind, int i, float f, string? text, byte[]? json)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
        Json = json;
    }

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value, 0, null, null);
    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, 0, value, null, null);
    /// <summary>
    /// A bool shares the Int field as 1 or 0, which is what Bool tests.
    /// </summary>
    public static StoreValue FromBool(bool value) => new(StoreValueKind.Bool, value ? 1 : 0, 0, null, null);
    public static StoreValue FromString(string value) => new(StoreValueKind.String, 0, 0, value, null);
    public static StoreValue FromRecord(byte[] json) => new(StoreValueKind.Record, 0, 0, null, json);

    public bool Bool => Int != 0;

    public static string KindName(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "an int",
        StoreValueKind.Float => "a float",
        StoreValueKind.Bool => "a bool",
        StoreValueKind.String => "a string",
        _ => "a record",
    };
}
