using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ambervale.Engine.Stores;

/// <summary>
/// How records are turned into JSON: public fields (and settable public properties) under their own
/// names, in declaration order, base class first. A member whose type is an authored asset or
/// template (or a list or array of them) is stored as the asset's id and read back as the registered
/// instance. Members marked [NonSerialized] or [JsonIgnore] are not stored. Non-finite floats are
/// written as "NaN", "Infinity" and "-Infinity"; two-dimensional arrays as lists of rows. Reading skips unknown properties and leaves absent
/// ones at the value the fresh record was created with.
/// </summary>
internal sealed class RecordSerializer
{
    private readonly AssetResolver _resolver;

    public RecordSerializer(AssetResolver resolver)
    {
        _resolver = resolver;
        var typeResolver = new DefaultJsonTypeInfoResolver();
        typeResolver.Modifiers.Add(Shape);
        Options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            PropertyNameCaseInsensitive = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = typeResolver,
            Converters = { new Array2DConverterFactory() },
        };
    }

    public JsonSerializerOptions Options { get; }

    public byte[] Serialize<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    public T? Deserialize<T>(byte[] json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Copies the stored members of <paramref name="json"/> into <paramref name="target"/>. The whole
    /// record is read into a fresh instance first, so a record that cannot be read changes nothing.
    /// Members absent from the record keep the target's values.
    /// </summary>
    public void Populate<T>(byte[] json, T target) where T : class
    {
        var fresh = JsonSerializer.Deserialize<T>(json, Options)
                    ?? throw new JsonException("the stored record is empty");
        var present = TopLevelNames(json);
        var info = Options.GetTypeInfo(typeof(T));
        foreach (var p in info.Properties)
        {
            if (p.Get is null || p.Set is null || !present.Contains(p.Name)) continue;
            p.Set(target, p.Get(fresh));
        }
    }

    private static HashSet<string> TopLevelNames(byte[] json)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the stored record is not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            names.Add(reader.GetString()!);
            reader.Read();
            reader.Skip();
        }
        return names;
    }

    private void Shape(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = DeclarationOrder(info.Type);
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            if (member is PropertyInfo && p.Set is null)
            {
                // Computed and get-only properties (DataAsset.Id among them) are not part of a record.
                info.Properties.RemoveAt(i);
                continue;
            }
            if (member is FieldInfo field && field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            var converter = ReferenceConverterFor(p.PropertyType);
            if (converter is not null) p.CustomConverter = converter;
            if (member is not null && order.TryGetValue((member.DeclaringType!, member.Name), out int rank)) p.Order = rank;
            else p.Order = int.MaxValue;
        }
    }

    /// <summary>Rank of every field and auto-property by declaration, base classes first.</summary>
    private static Dictionary<(Type, string), int> DeclarationOrder(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var ranks = new Dictionary<(Type, string), int>();
        int rank = 0;
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                string name = f.Name;
                if (name.StartsWith('<') && f.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    int end = name.IndexOf('>');
                    if (end > 1) name = name[1..end];
                }
                ranks.TryAdd((t, name), rank++);
            }
            var props = t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            Array.Sort(props, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var p in props) ranks.TryAdd((t, p.Name), rank++);
        }
        return ranks;
    }

    private JsonConverter? ReferenceConverterFor(Type t)
    {
        if (AssetResolver.IsReferenceType(t))
            return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(t), _resolver)!;
        Type? element = null;
        if (t.IsArray && t.GetArrayRank() == 1) element = t.GetElementType();
        else if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) ||
                def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
                element = t.GetGenericArguments()[0];
        }
        if (element is null || !AssetResolver.IsReferenceType(element)) return null;
        var method = typeof(RecordSerializer).GetMethod(nameof(ListConverter), BindingFlags.NonPublic | BindingFlags.Instance)!
            .MakeGenericMethod(t, element);
        return (JsonConverter)method.Invoke(this, null)!;
    }

    private AssetReferenceListConverter<TCollection, TElement> ListConverter<TCollection, TElement>() where TElement : class
    {
        Func<List<TElement?>, TCollection> make = typeof(TCollection).IsArray
            ? list => (TCollection)(object)list.ToArray()
            : list => (TCollection)(object)list;
        return new AssetReferenceListConverter<TCollection, TElement>(_resolver, make);
    }
}
