using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A designer's colour ramp over 0..1: colour keys and alpha keys, each list sorted by time and evaluated
/// on its own. Before the first key and after the last the end keys hold; no colour keys read white, no
/// alpha keys read opaque. In data files it is
/// { "colorKeys": [{ "color": [r, g, b], "time": 0 }, ...], "alphaKeys": [{ "alpha": 1, "time": 0 }, ...], "mode": "Blend" }.
/// Evaluating allocates nothing.
/// </summary>
public sealed class Gradient
{
    private static readonly JsonSerializerOptions JsonOptions = CreateOptions();

    [JsonPropertyName("colorKeys")] public GradientColorKey[] ColorKeys = Array.Empty<GradientColorKey>();
    [JsonPropertyName("alphaKeys")] public GradientAlphaKey[] AlphaKeys = Array.Empty<GradientAlphaKey>();
    [JsonPropertyName("mode")] public GradientMode Mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        ColorKeys = colorKeys ?? Array.Empty<GradientColorKey>();
        AlphaKeys = alphaKeys ?? Array.Empty<GradientAlphaKey>();
        Mode = mode;
        SortKeys();
    }

    /// <summary>A ramp from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    /// <summary>Sorts both key lists by time (evaluation expects them sorted; loading sorts them).</summary>
    public void SortKeys()
    {
        Array.Sort(ColorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(AlphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The colour at t (clamped to 0..1; NaN reads as 0).</summary>
    public Color Evaluate(float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var c = ColorAt(t);
        c.A = AlphaAt(t);
        return c;
    }

    private Color ColorAt(float t)
    {
        var keys = ColorKeys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t >= keys[i].Time) continue;
            var a = keys[i - 1];
            if (Mode == GradientMode.Fixed) return a.Color;
            var b = keys[i];
            float span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float AlphaAt(float t)
    {
        var keys = AlphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t >= keys[i].Time) continue;
            var a = keys[i - 1];
            if (Mode == GradientMode.Fixed) return a.Alpha;
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }
        return keys[^1].Alpha;
    }

    /// <summary>Reads a gradient from its JSON form; a text that is not one throws <see cref="InvalidDataException"/>.</summary>
    public static Gradient FromJson(string json)
    {
        Gradient? g;
        try
        {
            g = JsonSerializer.Deserialize<Gradient>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not a gradient: " + e.Message, e);
        }
        if (g is null) throw new InvalidDataException("not a gradient: null");
        g.ColorKeys ??= Array.Empty<GradientColorKey>();
        g.AlphaKeys ??= Array.Empty<GradientAlphaKey>();
        g.SortKeys();
        return g;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions { IncludeFields = true };
        foreach (var c in Storage.EngineJsonConverters.All)
            if (c is not GradientJsonConverter) o.Converters.Add(c);
        o.Converters.Add(new JsonStringEnumConverter());
        return o;
    }
}
