using System.Text.Json;
using Engine;

/// <summary>
/// A level's look of one surface as the level file names it: the shader ("jelly", "sky", "ground") and
/// its named colour and float properties, e.g.
/// { "shader": "sky", "colors": { "_TopColor": [r, g, b, a], "_BottomColor": [r, g, b, a] } }.
/// The scene builder turns it into a material of that shader with those properties.
/// </summary>
public sealed class MaterialDescription
{
    public string shader = "";
    public Dictionary<string, Color> colors = new();
    public Dictionary<string, float> floats = new();

    /// <summary>A material of the named shader with these properties; none when the shader does not exist.</summary>
    public Material? toMaterial(string name)
    {
        var found = Shader.Find(shader);
        if (found is null) return null;
        var material = new Material(found) { Name = name };
        foreach (var (key, value) in colors) material.SetColor(key, value);
        foreach (var (key, value) in floats) material.SetFloat(key, value);
        return material;
    }

    public override string ToString() => $"{shader} ({colors.Count} colours, {floats.Count} floats)";

    /// <summary>Reads one description; errors name the field (e.g. "_skyboxMaterial.colors._TopColor").</summary>
    public static MaterialDescription parse(JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"field '{field}' is not an object");
        var result = new MaterialDescription();
        foreach (var p in element.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader":
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                        throw new InvalidDataException($"field '{field}.shader' is not a shader name");
                    result.shader = p.Value.GetString()!;
                    break;
                case "colors":
                    foreach (var c in Members(p.Value, $"{field}.colors"))
                        result.colors[c.Name] = LevelJson.color(c.Value, $"{field}.colors.{c.Name}");
                    break;
                case "floats":
                    foreach (var f in Members(p.Value, $"{field}.floats"))
                        result.floats[f.Name] = LevelJson.number(f.Value, $"{field}.floats.{f.Name}");
                    break;
                default:
                    throw new InvalidDataException($"field '{field}.{p.Name}' is unknown (a material has \"shader\", \"colors\" and \"floats\")");
            }
        }
        if (result.shader.Length == 0) throw new InvalidDataException($"field '{field}' names no shader");
        return result;
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement element, string field) =>
        element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw new InvalidDataException($"field '{field}' is not an object");
}
