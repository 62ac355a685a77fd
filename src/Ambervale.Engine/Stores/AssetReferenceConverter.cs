using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ambervale.Engine.Stores;

/// <summary>A field that refers to an authored asset or template is stored as its id, and read back as that instance.</summary>
internal sealed class AssetReferenceConverter<T>(AssetResolver resolver) : JsonConverter<T> where T : class
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("an asset reference must be an id string");
        return resolver.Resolve<T>(reader.GetString()!);
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        string? id = resolver.Write(value);
        if (id is null) writer.WriteNullValue();
        else writer.WriteStringValue(id);
    }
}
