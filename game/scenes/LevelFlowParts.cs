using Engine;

namespace GameScenes;

/// <summary>What <see cref="LevelFlowBuilder.build"/> made: the level loader and the mechanic sequencer, on one object, sharing one list of mechanics.</summary>
public sealed class LevelFlowParts
{
    public GameObject root = null!;
    public LevelLoader loader = null!;
    public LevelManager manager = null!;
    public LevelJellyShape shaper = null!;

    /// <summary>The level's mechanics in play order: the one list the loader sets up and the sequencer runs.</summary>
    public List<BaseMechanic> mechanics => manager._mechanics;
}
