using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>
/// JSON form of a data asset: one object holding the asset's public fields by name, in declaration
/// order (base class first), without whitespace. Reading applies a text onto an existing asset: a field
/// present in the text takes its value, a field absent from it keeps its own, keys that name no field
/// are ignored, and a value of the wrong type is reported for that field alone.
/// </summary>
public static class DataAssetJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // The files are ours, not HTML: keep letters such as 'é' or '+' as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    static DataAssetJson()
    {
        // colours, vectors and curves in the designers' short forms
        foreach (var converter in EngineJsonConverters.All) Options.Converters.Add(converter);
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The fields that make up the JSON form: public, per instance, writable, not marked
    /// <see cref="NonSerializedAttribute"/>, base class first and each class in declaration order.
    /// </summary>
    public static IReadOnlyList<FieldInfo> Fields(Type type) => FieldCache.GetOrAdd(type, CollectFields);

    public static string ToJson(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (FieldInfo field in Fields(asset.GetType()))
            {
                writer.WritePropertyName(field.Name);
                JsonSerializer.Serialize(writer, field.GetValue(asset), field.FieldType, Options);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Applies a designer's data file onto <paramref name="target"/> and returns its text. A file that
    /// cannot be read or does not hold one JSON object, or a field of the wrong type, is an
    /// <see cref="InvalidDataException"/> whose message starts with the file's name (and names the field).
    /// </summary>
    public static string ApplyFile(string path, object target)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{name}: cannot be read ({e.Message})", e);
        }
        IReadOnlyList<JsonFieldError> errors;
        try
        {
            errors = Apply(text, target);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
        if (errors.Count > 0) throw new InvalidDataException($"{name}: {string.Join("; ", errors)}");
        return text;
    }

    /// <summary>
    /// Applies <paramref name="json"/> onto <paramref name="target"/>. The whole text is parsed before any
    /// field changes: a text that is not one JSON object throws <see cref="InvalidDataException"/> and
    /// leaves the target untouched. Fields whose value has the wrong type are skipped and returned.
    /// </summary>
    public static IReadOnlyList<JsonFieldError> Apply(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the JSON text does not parse: " + e.Message, e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the JSON text is not an object but {Describe(document.RootElement.ValueKind)}");

            IReadOnlyList<FieldInfo> fields = Fields(target.GetType());
            List<JsonFieldError>? errors = null;
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                FieldInfo? field = Find(fields, property.Name);
                if (field is null)
                    continue;
                object? value;
                try
                {
                    value = property.Value.Deserialize(field.FieldType, Options);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    (errors ??= new()).Add(new JsonFieldError(field.Name,
                        $"expected {field.FieldType.Name}, found {Describe(property.Value.ValueKind)} {Excerpt(property.Value)}"));
                    continue;
                }
                if (value is null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
                {
                    (errors ??= new()).Add(new JsonFieldError(field.Name, $"expected {field.FieldType.Name}, found null"));
                    continue;
                }
                field.SetValue(target, value);
            }
            return errors is null ? Array.Empty<JsonFieldError>() : errors;
        }
    }

    private static FieldInfo? Find(IReadOnlyList<FieldInfo> fields, string name)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (string.Equals(fields[i].Name, name, StringComparison.Ordinal))
                return fields[i];
        }
        return null;
    }

    private static FieldInfo[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var result = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            IEnumerable<FieldInfo> declared = t
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false))
                .OrderBy(f => f.MetadataToken);
            result.AddRange(declared);
        }
        return result.ToArray();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Excerpt(JsonElement element)
    {
        string raw = element.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
