/*
 * Stores a collection of asset references as a JSON array of ids. Reading gathers the resolved
 * instances in a list, which the supplied make function turns into the collection type; writing
 * walks the collection and asks the resolver for ids.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ambervale.Engine.Stores;

/// <summary>A list or array of asset references, stored as a list of ids.</summary>
internal sealed class AssetReferenceListConverter<TCollection, TElement>(AssetResolver resolver, Func<List<TElement?>, TCollection> make)
    : JsonConverter<TCollection> where TElement : class
{
    public override bool HandleNull => true;

    public override TCollection? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return default;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("a list of asset references must be an array");
        var list = new List<TElement?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // An id the resolver cannot find also adds null, so later items keep their index: with
            // b unknown, a, b, c reads as a, null, c.
            if (reader.TokenType == JsonTokenType.Null) list.Add(null);
            else if (reader.TokenType == JsonTokenType.String) list.Add(resolver.Resolve<TElement>(reader.GetString()!));
            else throw new JsonException("an asset reference must be an id string");
        }
        return make(list);
    }

    public override void Write(Utf8JsonWriter writer, TCollection value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        // TCollection carries no enumerable constraint, so an unsuitable type fails only here, at
        // run time.
        foreach (var item in (IEnumerable<TElement?>)value)
        {
            string? id = resolver.Write(item);
            if (id is null) writer.WriteNullValue();
            else writer.WriteStringValue(id);
        }
        writer.WriteEndArray();
    }
}
