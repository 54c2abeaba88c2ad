/*
 * Converts colours, vectors, curves and gradients to and from JSON through System.Text.Json
 * converters, which callers take from one list and add to their serializer options. The colour and
 * vector converters only map array positions to components: ReadFloats checks and collects the
 * numbers, and WriteFloats puts them back in the same order. The curve converter walks the tokens
 * itself, because its array holds objects. The serializer hands over a reader on the value's first
 * token and expects it back on the last, so the read loops stop on the closing bracket without
 * stepping past it.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>
/// How the engine's value types look in data assets, in the form a designer writes them:
/// a colour is [r, g, b, a] (alpha may be left out), a vector is [x, y] / [x, y, z] / [x, y, z, w],
/// and a curve is its list of keys, each { "time", "value", "inTangent", "outTangent" } (tangents may
/// be left out and are then flat).
/// </summary>
public static class EngineJsonConverters
{
    /// <summary>
    /// Built once and shared by whatever options the instances are added to, so a converter must
    /// not keep state between calls.
    /// </summary>
    public static IReadOnlyList<JsonConverter> All { get; } = new JsonConverter[]
    {
        new ColorConverter(), new Vector2Converter(), new Vector3Converter(), new Vector4Converter(), new CurveConverter(),
        new GradientJsonConverter(),
    };

    /// <summary>
    /// Both bounds are inclusive, and equal ones demand an exact length. The last argument only
    /// words the error messages.
    /// </summary>
    private static float[] ReadFloats(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"a {what} is an array of {min} to {max} numbers");
        var values = new List<float>(4);
        // A nested array fails the number check below, so the first closing bracket met is the one
        // that ends this value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"a {what} holds numbers only");
            values.Add(reader.GetSingle());
        }
        // Checked after the whole array is read, so the message can give the real count: [1, 0]
        // for a colour reports 3 to 4 numbers, not 2.
        if (values.Count < min || values.Count > max) throw new JsonException($"a {what} has {min} to {max} numbers, not {values.Count}");
        return values.ToArray();
    }

    private static void WriteFloats(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        // The writer throws ArgumentException for NaN and the infinities, which JSON numbers
        // cannot express.
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = ReadFloats(ref reader, 3, 4, "colour");
            // [1, 0.5, 0] has length 3, so alpha becomes 1; the length test also keeps f[3] from
            // running past the array.
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }

        /// <summary>
        /// Alpha is written even when it is 1, so a colour read from three numbers is saved with
        /// four.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            WriteFloats(writer, value.R, value.G, value.B, value.A);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A third number is an error here, not silently dropped.
            var f = ReadFloats(ref reader, 2, 2, "2D vector");
            return new Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = ReadFloats(ref reader, 3, 3, "3D vector");
            return new Vector3(f[0], f[1], f[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = ReadFloats(ref reader, 4, 4, "4D vector");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z, value.W);
    }

    private sealed class CurveConverter : JsonConverter<Curve>
    {
        public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a curve is an array of keys");
            var keys = new List<Keyframe>();
            // An empty array skips the loop and gives a curve built from no keys.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a curve key is an object { \"time\", \"value\", \"inTangent\", \"outTangent\" }");
                // Null marks a member not seen yet, so a written 0 still counts as present in the
                // check after the loop.
                float? time = null, value = null;
                float inTangent = 0, outTangent = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    // The reader stands on a member name here; the next Read moves it to that
                    // member's value.
                    string name = reader.GetString()!;
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"curve key member '{name}' is not a number");
                    float v = reader.GetSingle();
                    // Members may come in any order, and a repeated one keeps its last value.
                    // Names match by exact case, and an unknown one throws, so a misspelt tangent
                    // cannot quietly turn flat.
                    switch (name)
                    {
                        case "time": time = v; break;
                        case "value": value = v; break;
                        case "inTangent": inTangent = v; break;
                        case "outTangent": outTangent = v; break;
                        default: throw new JsonException($"curve key member '{name}' is unknown");
                    }
                }
                if (time is null || value is null) throw new JsonException("a curve key needs both \"time\" and \"value\"");
                // { "time": 0, "value": 1 } becomes Keyframe(0, 1, 0, 0). Keys are passed on in
                // file order; nothing here sorts them.
                keys.Add(new Keyframe(time.Value, value.Value, inTangent, outTangent));
            }
            return new Curve(keys.ToArray());
        }

        /// <summary>
        /// Writes the four names that Read accepts, flat tangents included; renaming one means
        /// changing both methods.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var k in value.Keys)
            {
                writer.WriteStartObject();
                writer.WriteNumber("time", k.Time);
                writer.WriteNumber("value", k.Value);
                writer.WriteNumber("inTangent", k.InTangent);
                writer.WriteNumber("outTangent", k.OutTangent);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
    }
}
