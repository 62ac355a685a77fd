/*
 * Converts enumerations, floats, board cells and vectors between JSON and C#, accepting one
 * written form for each. The enumeration factory builds a typed converter per enum, which looks
 * names up in a table; the two array converters step through the tokens themselves with a small
 * helper per number. Every Read checks the token type before fetching a value, because the
 * Utf8JsonReader getters throw InvalidOperationException on a token of another type.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Content;

// The converters of the content records. Each refuses what it cannot read with a bare
// JsonException: the reader then names the path and what belongs there (ContentFault).

/// <summary>Enumerations by exact name only: no other casing, no numbers, no "A, B" lists.</summary>
public sealed class StrictEnumConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// A nullable enum is not IsEnum itself; System.Text.Json unwraps it and asks again for the
    /// underlying type.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;
}

public sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    /// <summary>
    /// A static field of a generic type, so each enum gets its own table, built once. Two names for
    /// one value would yield the same text twice and make ToDictionary throw, so enums read here
    /// need distinct values.
    /// </summary>
    private static readonly Dictionary<string, T> ByName = Enum.GetValues<T>().ToDictionary(v => v.ToString(), StringComparer.Ordinal);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.String && ByName.TryGetValue(reader.GetString()!, out var value) ? value : throw new JsonException();

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }
}

/// <summary>A number that fits a float; infinities and numbers in texts are refused.</summary>
public sealed class FiniteSingleConverter : JsonConverter<float>
{
    /// <summary>
    /// IsFinite is needed besides TryGetSingle: a number such as 1e39 parses successfully but
    /// becomes infinity.
    /// </summary>
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw new JsonException();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumberValue(value);
    }
}

/// <summary>A board cell written as [x, y].</summary>
public sealed class CellConverter : JsonConverter<Vector2Int>
{
    public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException();
        // The declarators run left to right, and each call advances the reader, so x is the first
        // number. For [3] the second call meets the closing bracket and throws.
        int x = ReadInt(ref reader), y = ReadInt(ref reader);
        // Refuses a third element, as in [3, 4, 5], and leaves the reader on the closing bracket,
        // where the serializer expects a converter to stop.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException();
        return new Vector2Int(x, y);
    }

    /// <summary>
    /// Takes the reader by ref because it is a struct: a copy would advance without moving the
    /// caller's. Fractions such as 1.5 and numbers beyond int's range are refused.
    /// </summary>
    private static int ReadInt(ref Utf8JsonReader reader) =>
        reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? i : throw new JsonException();

    public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

/// <summary>A point or offset written as [x, y, z].</summary>
public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException();
        float x = ReadFloat(ref reader), y = ReadFloat(ref reader), z = ReadFloat(ref reader);
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException();
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Advances first, then applies the same finite-number rule as FiniteSingleConverter to one
    /// component.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader reader) =>
        reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw new JsonException();

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
