using Engine;

/// <summary>Gives the jelly's soft body one landing wobble on its first frame, then removes itself.</summary>
public sealed class LandingWobble : Behaviour
{
    public float _up = GameSceneBuilder.dropWiggleUp;
    public float _around = GameSceneBuilder.dropWiggleAround;

    protected override void Start()
    {
        GetComponent<ElasticMesh>()?.dropEffect(_up, _around);
        Destroy(this);
    }
}
