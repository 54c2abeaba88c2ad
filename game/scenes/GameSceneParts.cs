/// <summary>What <see cref="GameSceneBuilder.build"/> made: the set, the saves' view of the levels, the audio, the dye and the level flow.</summary>
public sealed class GameSceneParts
{
    public GameSetParts set = null!;
    public LevelCatalog catalog = null!;
    public GameDataManager gameData = null!;
    public GameAudio.Rig audio = null!;
    public JellyInjectionSim dye = null!;
    public LevelFlowParts flow = null!;
    public AnalyticsManager analytics = null!;
    public VelmoLib.HapticManager haptics = null!;
    /// <summary>The paint mechanics' pieces (made by their entries in the play order).</summary>
    public PaintBuilder.Parts? paint;
}
