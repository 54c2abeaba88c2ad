using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads and writes a <see cref="Gradient"/> field of a data asset in the gradient's JSON form (keys sorted on reading).</summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("a gradient is an object with colorKeys and alphaKeys");
        try
        {
            return Gradient.FromJson(doc.RootElement.GetRawText());
        }
        catch (InvalidDataException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options) => writer.WriteRawValue(value.ToJson());
}
