using Engine;

/// <summary>
/// One level's content: the jelly's starting shape, the target shape, the tap-tap piece template and data,
/// the colour the dye starts from, and the jelly's, sky's and ground's looks. Read-only at run time.
/// </summary>
public class LevelDataSO
{
    public string name = "";
    public Mesh? _initialMesh;
    public Mesh? _finalMesh;
    public Prefab? _tapTapParticle;
    public TapTapLevelData? _tapTap;
    public Color _initialJellyColor = Color.White;
    public Material? _jellyMaterial;
    public Material? _skyboxMaterial;
    public Material? _groundMaterial;

    public Mesh? initialMesh => _initialMesh;
    public Mesh? finalMesh => _finalMesh;
    public Prefab? tapTapParticle => _tapTapParticle;
    /// <summary>The package's poses on its run and the level's own tap-tap tuning.</summary>
    public TapTapLevelData? tapTap => _tapTap;
    public Color initialJellyColor => _initialJellyColor;
    public Material? jellyMaterial => _jellyMaterial;
    public Material? skyboxMaterial => _skyboxMaterial;
    public Material? groundMaterial => _groundMaterial;

    public override string ToString() => name;
}
