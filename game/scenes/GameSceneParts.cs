namespace GameScenes;

/// <summary>What <see cref="GameSceneBuilder.build"/> made: the set, the saves' view of the levels, the audio, the dye, the level flow, the mechanics' pieces and the interface.</summary>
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
    public ShapingBuilder.Parts shaping = null!;
    public PaintParts paint = null!;
    public TapTapMechanic finale = null!;
    public HudParts hud = null!;
    public PhotoCamera photo = null!;
    public PauseMenu pause = null!;
    public DevPanel devPanel = null!;
}
