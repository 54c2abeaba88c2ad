using Engine;
using Engine.Storage;

/// <summary>
/// Tuning of the dye simulation inside the jelly (one per scene). The constructor's values are the
/// fallbacks; the game's values come from assets/data/jelly_injection_settings.json.
/// </summary>
public sealed class JellyInjectionSettings
{
    /// <summary>Side of the velocity, pressure, divergence and curl textures.</summary>
    public int _simulationRes = 256;
    /// <summary>Side of the dye texture.</summary>
    public int _dyeRes = 256;
    /// <summary>Strength of the vorticity confinement.</summary>
    public float _vorticity = 25f;
    /// <summary>Multiplier of the fixed time step (dt = timeScale × 0.016).</summary>
    public float _timeScale = 1f;
    /// <summary>Multiplier of the velocity an injection stamps.</summary>
    public float _velocityScale;
    /// <summary>Base of the per-frame pressure decay.</summary>
    public float _pressureDissipation = 0.9f;
    /// <summary>Base of the per-frame dye dissipation.</summary>
    public float _densityDissipation = 0.9f;
    /// <summary>Base of the per-frame velocity dissipation while injecting.</summary>
    public float _velocityDissipation = 0.9f;
    /// <summary>Jacobi iterations of the pressure solve per frame.</summary>
    public int _pressureIterations = 4;
    /// <summary>The field shown through the output material.</summary>
    public NavierStokeOutputLayers _outputLayer = NavierStokeOutputLayers.density;
    /// <summary>Size of the demonstration splat (its Gaussian's width is this ÷ 100 of the texture).</summary>
    public float _splatRadius;
    /// <summary>Dye strength of an injection, 0..1 (1 paints the colour over what is there).</summary>
    public float _emittiedDensity;
    /// <summary>When set, a self-moving splat stirs the velocity every frame.</summary>
    public bool _demoMode = true;

    public int simulationRes => _simulationRes;
    public int dyeRes => _dyeRes;
    public float vorticity => _vorticity;
    public float timeScale => _timeScale;
    public float velocityScale => _velocityScale;
    public float pressureDissipation => _pressureDissipation;
    public float densityDissipation => _densityDissipation;
    public float velocityDissipation => _velocityDissipation;
    public int pressureIterations => _pressureIterations;
    public NavierStokeOutputLayers outputLayer => _outputLayer;
    public float splatRadius => _splatRadius;
    public float emittiedDensity => _emittiedDensity;
    public bool demoMode => _demoMode;

    public const string DefaultAssetPath = "data/jelly_injection_settings.json";

    /// <summary>
    /// The settings in a JSON file, over the constructor's values: fields absent from the file keep them.
    /// A file that is missing or does not parse, or a field of the wrong type, is an
    /// <see cref="InvalidDataException"/> naming the file and the field.
    /// </summary>
    public static JellyInjectionSettings fromFile(string path)
    {
        var settings = new JellyInjectionSettings();
        DataAssetJson.ApplyFile(path, settings);
        return settings;
    }

    /// <summary>The game's settings (assets/data/jelly_injection_settings.json); a damaged file is an <see cref="AssetException"/>.</summary>
    public static JellyInjectionSettings loadDefault() => ShippedAsset.load(Assets.PathOf(DefaultAssetPath), fromFile);
}
