/*
 * Turns a store's entries into the JSON data object and back. Write picks the tag from an entry's
 * kind, and Read uses the tag to choose the check and the StoreValue factory, so a new kind needs
 * a case in both. Read walks the bytes once with a forward-only reader, so its steps depend on the
 * token the reader stands on. Wrong shapes, wrong types and repeated keys raise
 * InvalidDataException, while malformed JSON raises the reader's own JsonException.
 */
using System.Text.Json;

namespace Ambervale.Engine.Stores;

/// <summary>
/// The data object of a store document: every key maps to a one-property object naming its type,
/// <c>{"current_level":{"int":3},"dps":{"float":"Infinity"},"level_progress":{"record":{...}}}</c>.
/// Reading is strict: a value of the wrong type or an unknown shape makes the whole file unusable.
/// </summary>
internal static class StoreValueCodec
{
    private const string IntTag = "int", FloatTag = "float", BoolTag = "bool", StringTag = "string", RecordTag = "record";

    public static void Write(Utf8JsonWriter writer, Dictionary<string, StoreValue> entries)
    {
        writer.WriteStartObject();
        foreach (var (key, v) in entries)
        {
            writer.WritePropertyName(key);
            writer.WriteStartObject();
            switch (v.Kind)
            {
                case StoreValueKind.Int:
                    writer.WriteNumber(IntTag, v.Int);
                    break;
                case StoreValueKind.Float:
                    // JSON numbers have no infinity or NaN and WriteNumber throws on them, so they
                    // go out as strings that ReadFloat turns back.
                    if (float.IsFinite(v.Float)) writer.WriteNumber(FloatTag, v.Float);
                    else writer.WriteString(FloatTag, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                case StoreValueKind.Bool:
                    writer.WriteBoolean(BoolTag, v.Bool);
                    break;
                case StoreValueKind.String:
                    writer.WriteString(StringTag, v.Text);
                    break;
                default:
                    writer.WritePropertyName(RecordTag);
                    // The record is copied in as it stands, without a syntax check, so Json must
                    // hold one complete JSON value.
                    writer.WriteRawValue(v.Json!, skipInputValidation: true);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads a data object; throws <see cref="InvalidDataException"/> when any entry is not a valid value.</summary>
    public static Dictionary<string, StoreValue> Read(ReadOnlySpan<byte> data)
    {
        var result = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        // The data object and the value's wrapper use two of the 256 levels, which leaves 254 for
        // a record; the reader's default limit is 64.
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = 256 });
        Expect(reader.Read() && reader.TokenType == JsonTokenType.StartObject, "the data is not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            Expect(reader.Read() && reader.TokenType == JsonTokenType.StartObject, "value '" + key + "' has no type");
            Expect(reader.Read() && reader.TokenType == JsonTokenType.PropertyName, "value '" + key + "' has no type");
            string tag = reader.GetString()!;
            reader.Read();
            StoreValue value;
            switch (tag)
            {
                case IntTag:
                    // TryGetInt32 also refuses fractions and overflow, so 3.5 and 3000000000 both
                    // make the file unusable.
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int i))
                        throw new InvalidDataException(WrongType(key, tag));
                    value = StoreValue.FromInt(i);
                    break;
                case FloatTag:
                    value = StoreValue.FromFloat(ReadFloat(ref reader, key));
                    break;
                case BoolTag:
                    Expect(reader.TokenType is JsonTokenType.True or JsonTokenType.False, WrongType(key, tag));
                    value = StoreValue.FromBool(reader.TokenType == JsonTokenType.True);
                    break;
                case StringTag:
                    Expect(reader.TokenType == JsonTokenType.String, WrongType(key, tag));
                    value = StoreValue.FromString(reader.GetString()!);
                    break;
                case RecordTag:
                    // Null counts as a record too, kept as the four bytes of that word.
                    Expect(reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray or JsonTokenType.Null,
                        WrongType(key, tag));
                    // Skip runs to the matching closing bracket, so the slice spans the whole
                    // record. In {"r":{"record":{"a":1}}} the record starts at byte 15 and
                    // BytesConsumed ends at 22, which gives the seven bytes {"a":1}. ToArray
                    // copies them, so the value does not depend on the caller's buffer.
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    value = StoreValue.FromRecord(data[start..(int)reader.BytesConsumed].ToArray());
                    break;
                default:
                    throw new InvalidDataException("value '" + key + "' has the unknown type '" + tag + "'");
            }
            // The wrapper must close right after its one value: {"int":3,"float":1} fails here at
            // the second name.
            Expect(reader.Read() && reader.TokenType == JsonTokenType.EndObject, "value '" + key + "' has more than one type");
            // A repeated key is refused instead of letting the later value win; keys compare
            // ordinally, so case matters.
            Expect(result.TryAdd(key, value), "key '" + key + "' appears twice");
        }
        Expect(reader.TokenType == JsonTokenType.EndObject, "the data is not an object");
        return result;
    }

    private static float ReadFloat(ref Utf8JsonReader reader, string key)
    {
        // Whole numbers pass too, so 3 reads as 3.0. The strings below must match exactly:
        // "infinity" in lower case ends at the exception.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f)) return f;
        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new InvalidDataException(WrongType(key, FloatTag));
    }

    private static string WrongType(string key, string tag) => "value '" + key + "' is not a valid " + tag;

    private static void Expect(bool condition, string problem)
    {
        if (!condition) throw new InvalidDataException(problem);
    }
}
