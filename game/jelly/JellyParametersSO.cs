using System.Numerics;
using Engine;
using Engine.Storage;

/// <summary>
/// Tuning of the jelly's soft body, made by the level designer (assets/data/jelly_parameters.json).
/// Every value comes from the asset; nothing here has a default.
/// </summary>
public sealed class JellyParametersSO
{
    /// <summary>Share of the frame's pull that a vertex gets, over its distance from the pick point ÷ the largest such distance.</summary>
    public Curve _pullCurve = null!;
    /// <summary>Spring gain over the vertex's position error.</summary>
    public Curve _springCurve = null!;
    public float _springFactor;
    /// <summary>Damping gain (share of the velocity taken per step) over the position error.</summary>
    public Curve _dampingCurve = null!;
    public float _dampingFactor;
    /// <summary>Range (x = low, y = high) of the per-vertex spring factor.</summary>
    public Vector2 _springRandomValues;
    /// <summary>Range (x = low, y = high) of the per-vertex damp factor.</summary>
    public Vector2 _dampRandomValues;
    public float _randomPerlinFactor;
    public float _releaseFactor;
    /// <summary>0..1: share of further positive fix that a fully fixed vertex ignores.</summary>
    public float _ignoreFixWhenFull;

    public Curve pullCurve => _pullCurve;
    public Curve springCurve => _springCurve;
    public float springFactor => _springFactor;
    public Curve dampingCurve => _dampingCurve;
    public float dampingFactor => _dampingFactor;
    public Vector2 springRandomValues => _springRandomValues;
    public Vector2 dampRandomValues => _dampRandomValues;
    public float randomPerlinFactor => _randomPerlinFactor;
    public float releaseFactor => _releaseFactor;
    public float ignoreFixWhenFull => _ignoreFixWhenFull;

    public const string DefaultAssetPath = "data/jelly_parameters.json";

    /// <summary>
    /// Reads the asset from a file. A file that is missing or does not parse, a field of the wrong type
    /// or a missing field is an <see cref="InvalidDataException"/> naming the file and the field.
    /// </summary>
    public static JellyParametersSO fromFile(string path)
    {
        string name = Path.GetFileName(path);
        var asset = new JellyParametersSO();
        string text = DataAssetJson.ApplyFile(path, asset);

        var present = new HashSet<string>();
        using (var doc = System.Text.Json.JsonDocument.Parse(text))
            foreach (var p in doc.RootElement.EnumerateObject()) present.Add(p.Name);
        var missing = DataAssetJson.Fields(typeof(JellyParametersSO)).Select(f => f.Name).Where(f => !present.Contains(f)).ToList();
        if (missing.Count > 0) throw new InvalidDataException($"{name}: missing field(s) {string.Join(", ", missing.Select(m => $"'{m}'"))}");
        if (asset._ignoreFixWhenFull is < 0 or > 1) throw new InvalidDataException($"{name}: field '_ignoreFixWhenFull' must lie in 0..1, not {asset._ignoreFixWhenFull}");
        return asset;
    }

    /// <summary>The shipped asset, from the assets folder; a damaged one is an <see cref="AssetException"/>.</summary>
    public static JellyParametersSO loadDefault() => ShippedAsset.load(Assets.PathOf(DefaultAssetPath), fromFile);
}
