using Engine;

/// <summary>What <see cref="GameSetBuilder.build"/> made: the pieces other builders and managers wire to.</summary>
public sealed class GameSetParts
{
    public GameObject root = null!;
    public Camera camera = null!;
    public Light light = null!;
    public MeshRenderer ground = null!;
    public MeshRenderer plate = null!;
    public GameObject jelly = null!;
    public MeshRenderer jellyRenderer = null!;
    public ElasticMesh elasticMesh = null!;

    /// <summary>The level on the plate (null until the first level is loaded).</summary>
    public LevelDataSO? level;

    /// <summary>The stand-in dye texture the jelly shows until the dye simulation provides its own.</summary>
    public Texture2D? dye;
}
