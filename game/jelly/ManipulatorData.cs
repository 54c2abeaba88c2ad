using System.Text.Json;
using Engine;
using Engine.Storage;

/// <summary>
/// Tuning of one pressing tool (assets/data/tools/NAME.json): how deep and wide its dent is, how fast it
/// pushes the jelly towards the target, how long it presses before it refills and how strongly its
/// movement drags the surface. Every value comes from the file; nothing here has a default.
/// </summary>
public sealed class ManipulatorData
{
    /// <summary>Length of the dent at full press along the tool's up axis (the sign gives the direction).</summary>
    public float _pushDownMesh;
    /// <summary>Dent fall-off over the distance from the hit point ÷ <see cref="_pushDownMaxDistance"/>.</summary>
    public Curve _pushDownCurve = null!;
    public float _pushDownMaxDistance;
    /// <summary>Seconds for the dent to grow from nothing to full depth.</summary>
    public float _pushDownDuration;
    /// <summary>Position fix given at the hit point per second of pressing.</summary>
    public float _fixPower;
    /// <summary>Radius (horizontal) within which fix is given, falling linearly.</summary>
    public float _fixRadius;
    /// <summary>Seconds of pressing before a refill.</summary>
    public float _maxAmmo;
    /// <summary>Seconds a refill takes.</summary>
    public float _reloadTime;
    /// <summary>How strongly the tool's horizontal movement drags the surface.</summary>
    public float _meshPullFactor;

    public float pushDownMesh => _pushDownMesh;
    public Curve pushDownCurve => _pushDownCurve;
    public float pushDownMaxDistance => _pushDownMaxDistance;
    public float pushDownDuration => _pushDownDuration;
    public float fixPower => _fixPower;
    public float fixRadius => _fixRadius;
    public float maxAmmo => _maxAmmo;
    public float reloadTime => _reloadTime;
    public float meshPullFactor => _meshPullFactor;

    /// <summary>The folder of the shipped tool files, under the assets root.</summary>
    public const string ToolsFolder = "data/tools";

    /// <summary>The asset's name: its file name without the extension.</summary>
    [NonSerialized] public string name = "";

    /// <summary>
    /// Reads one tool file. A file that cannot be read or parsed, a field of the wrong type, a missing field
    /// or a value that cannot work (a radius, duration or ammo that is not above zero) is an
    /// <see cref="InvalidDataException"/> whose message starts with the file's name and names the field.
    /// </summary>
    public static ManipulatorData fromFile(string path)
    {
        string file = Path.GetFileName(path);
        var asset = new ManipulatorData { name = Path.GetFileNameWithoutExtension(path) };
        string text = DataAssetJson.ApplyFile(path, asset);

        var present = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(text))
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.Null) present.Add(p.Name);
        var missing = DataAssetJson.Fields(typeof(ManipulatorData)).Select(f => f.Name).Where(f => !present.Contains(f)).ToList();
        if (missing.Count > 0) throw new InvalidDataException($"{file}: missing field(s) {string.Join(", ", missing.Select(m => $"'{m}'"))}");
        if (asset._pushDownCurve.Length == 0) throw new InvalidDataException($"{file}: field '_pushDownCurve' has no keys");
        Positive(file, "_pushDownMaxDistance", asset._pushDownMaxDistance);
        Positive(file, "_pushDownDuration", asset._pushDownDuration);
        Positive(file, "_fixRadius", asset._fixRadius);
        Positive(file, "_maxAmmo", asset._maxAmmo);
        Positive(file, "_reloadTime", asset._reloadTime);
        if (!float.IsFinite(asset._pushDownMesh)) throw new InvalidDataException($"{file}: field '_pushDownMesh' must be a finite number");
        if (!float.IsFinite(asset._fixPower) || asset._fixPower < 0) throw new InvalidDataException($"{file}: field '_fixPower' must be a number of at least 0, not {asset._fixPower}");
        if (!float.IsFinite(asset._meshPullFactor)) throw new InvalidDataException($"{file}: field '_meshPullFactor' must be a finite number");
        return asset;
    }

    // a radius, duration or ammo of 0 divides by zero in the press (or reloads every frame)
    private static void Positive(string file, string field, float value)
    {
        if (!(value > 0) || !float.IsFinite(value)) throw new InvalidDataException($"{file}: field '{field}' must be above 0, not {value}");
    }

    /// <summary>
    /// Reads the named tools from the folder (the shipped one when none is given), in the order given. A tool
    /// whose file is broken is left out with one error line naming the file and the field; the others load.
    /// </summary>
    public static List<ManipulatorData> loadTools(IEnumerable<string> names, string? folder = null)
    {
        folder ??= Assets.PathOf(ToolsFolder);
        var tools = new List<ManipulatorData>();
        foreach (var toolName in names)
        {
            string path = Path.Combine(folder, toolName + ".json");
            try
            {
                tools.Add(fromFile(path));
            }
            catch (InvalidDataException e)
            {
                Log.Error($"[ManipulatorData::loadTools] {e.Message}; the tool '{toolName}' is left off the rack.");
            }
        }
        return tools;
    }
}
