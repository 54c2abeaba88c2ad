using Engine;

/// <summary>What <see cref="LevelFlowBuilder.build"/> made: the level loader and the mechanic sequencer, on one object.</summary>
public sealed class LevelFlowParts
{
    public GameObject root = null!;
    public LevelLoader loader = null!;
    public LevelManager manager = null!;
}
