/*
 * Turns single JSON elements into checked floats, colours and texts, throwing InvalidDataException
 * for a value of the wrong kind. Colour channels go through number first, so a bad channel reports
 * the colour's own field.
 */
using System.Text.Json;
using Engine;

/// <summary>Reading the values of level files, with errors that name the field.</summary>
public static class LevelJson
{
    public static float number(JsonElement e, string field)
    {
        // The kind is tested first because TryGetSingle throws on a non-number; a literal such as
        // 1e50 can parse to infinity, hence the finite test.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new InvalidDataException($"field '{field}' is not a number");
        return v;
    }

    /// <summary>[r, g, b] or [r, g, b, a], floats in 0..1.</summary>
    public static Color color(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4)
            throw new InvalidDataException($"field '{field}' is not a colour [r, g, b, a]");
        // Alpha starts at 1, so [0.2, 0.4, 0.6] becomes an opaque colour.
        var c = new float[4] { 0, 0, 0, 1 };
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            float v = number(x, field);
            if (v < 0 || v > 1) throw new InvalidDataException($"field '{field}' has a channel outside 0..1 ({v})");
            c[i++] = v;
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }

    public static string text(JsonElement e, string field)
    {
        // Blank text is rejected, but accepted text is returned untrimmed.
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            throw new InvalidDataException($"field '{field}' is not a text");
        return e.GetString()!;
    }
}
