using Engine;

namespace GameScenes;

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
}
