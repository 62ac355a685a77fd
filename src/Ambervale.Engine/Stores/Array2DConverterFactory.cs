/*
 * Stores a two-dimensional array as nested JSON lists and rebuilds it on reading. The factory
 * accepts arrays of rank 2 and builds a converter closed over their element type. That converter
 * hands rows and elements back to the serializer with the same options, so other registered
 * converters still apply to them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ambervale.Engine.Stores;

/// <summary>Two-dimensional arrays (attack matrices and the like) as a list of rows: <c>a[i, j]</c> is row i, column j.</summary>
internal sealed class Array2DConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsArray && typeToConvert.GetArrayRank() == 2;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Array2DConverter<>).MakeGenericType(typeToConvert.GetElementType()!))!;

    private sealed class Array2DConverter<T> : JsonConverter<T[,]>
    {
        public override T[,]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a two-dimensional array must be a list of rows");
            var rows = new List<T[]>();
            // Deserializing a row leaves the reader on that row's closing bracket, so the next
            // Read lands on the following row or the outer end.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                rows.Add(JsonSerializer.Deserialize<T[]>(ref reader, options) ?? throw new JsonException("a row of a two-dimensional array is missing"));
            // The first row sets the width: [[1,2],[3]] gives width 2 and throws at row 1 below.
            // An empty list gives a 0 by 0 array, so a 0 by 5 array comes back without its 5.
            int width = rows.Count == 0 ? 0 : rows[0].Length;
            var result = new T[rows.Count, width];
            for (int i = 0; i < rows.Count; i++)
            {
                if (rows[i].Length != width) throw new JsonException("the rows of a two-dimensional array differ in length");
                for (int j = 0; j < width; j++) result[i, j] = rows[i][j];
            }
            return result;
        }

        public override void Write(Utf8JsonWriter writer, T[,] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            for (int i = 0; i < value.GetLength(0); i++)
            {
                writer.WriteStartArray();
                for (int j = 0; j < value.GetLength(1); j++) JsonSerializer.Serialize(writer, value[i, j], options);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
    }
}
