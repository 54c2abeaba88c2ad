namespace VelmoLib;

/// <summary>
/// The game's event names. Two constants are spelled differently from their values; the value is what
/// is dispatched and listened to.
/// </summary>
public static class Events
{
    /// <summary>Payload: the new current GameMechanics.</summary>
    public const string GAME_MECHANIC_CHANGED = "GAME_MECHANIC_CHANGED";

    /// <summary>Payload: int, the current level index (0-based).</summary>
    public const string LEVEL_LOADED = "LEVEL_LOADED";

    /// <summary>Payload: int, the current level index (0-based, before it advances).</summary>
    public const string LEVEL_COMPLETE = "LEVEL_COMPLETE";

    /// <summary>Payload: float, mechanic index plus the current mechanic's fraction.</summary>
    public const string LEVEL_PROGRESS = "LEVEL_PROGRESS";

    /// <summary>Payload: float, fraction of the current mechanic done (below 1).</summary>
    public const string MECHANIC_PROGRESS = "MECHANIC_PROGRESS";

    /// <summary>Payload: GameMechanics.</summary>
    public const string MECHANIC_READY_TO_COMPLETE = "MECHANIC_READY_TO_COMMPLETE";

    /// <summary>Payload: GameMechanics.</summary>
    public const string GAME_MECHANIC_COMPLETE = "MECHANIC_COMPLETE";

    /// <summary>Payload: int, always 0.</summary>
    public const string NEXT_MECHANIC_PRESSED = "NEXT_MECHANIC_PRESSED";

    /// <summary>Payload: the popped PaintParticle.</summary>
    public const string PAINT_PARTICLE_POPPED = "PAINT_PARTICLE_POPPED";

    /// <summary>Payload: int, the current level index. The finished jelly is about to rise for its finale (the paint has settled).</summary>
    public const string FINALE_STARTED = "FINALE_STARTED";

    /// <summary>Payload: object, always empty.</summary>
    public const string UI_NEXT_LEVEL_PRESSED = "UI_NEXT_LEVEL_PRESSED";

    /// <summary>Payload: bool, sound on.</summary>
    public const string SETTINGS_SOUND_STATE_CHANED = "SETTINGS_SOUND_STATE_CHANED";

    /// <summary>Payload: the JobScene of the time-based actions.</summary>
    public const string ON_JOB_SCENE_CHANGE = "ON_JOB_SCENE_CHANGE";
}
