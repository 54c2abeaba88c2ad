using VelmoLib;

/// <summary>
/// The game's events, each with the type of its payload. Two keys are spelled differently from their
/// names; the name is what is dispatched and listened to.
/// </summary>
public static class Events
{
    /// <summary>Payload: the new current mechanic.</summary>
    public static readonly EventKey<GameMechanics> GAME_MECHANIC_CHANGED = new("GAME_MECHANIC_CHANGED");

    /// <summary>Payload: the current level index (0-based).</summary>
    public static readonly EventKey<int> LEVEL_LOADED = new("LEVEL_LOADED");

    /// <summary>Payload: the current level index (0-based, before it advances).</summary>
    public static readonly EventKey<int> LEVEL_COMPLETE = new("LEVEL_COMPLETE");

    /// <summary>Payload: mechanic index plus the current mechanic's fraction.</summary>
    public static readonly EventKey<float> LEVEL_PROGRESS = new("LEVEL_PROGRESS");

    /// <summary>Payload: fraction of the current mechanic done (below 1).</summary>
    public static readonly EventKey<float> MECHANIC_PROGRESS = new("MECHANIC_PROGRESS");

    /// <summary>Payload: the mechanic that is ready.</summary>
    public static readonly EventKey<GameMechanics> MECHANIC_READY_TO_COMPLETE = new("MECHANIC_READY_TO_COMMPLETE");

    /// <summary>Payload: the mechanic that completed.</summary>
    public static readonly EventKey<GameMechanics> GAME_MECHANIC_COMPLETE = new("MECHANIC_COMPLETE");

    /// <summary>Payload: always 0.</summary>
    public static readonly EventKey<int> NEXT_MECHANIC_PRESSED = new("NEXT_MECHANIC_PRESSED");

    /// <summary>Payload: the popped paint particle.</summary>
    public static readonly EventKey<PaintParticle> PAINT_PARTICLE_POPPED = new("PAINT_PARTICLE_POPPED");

    /// <summary>Payload: the current level index. The finished jelly is about to rise for its finale (the paint has settled).</summary>
    public static readonly EventKey<int> FINALE_STARTED = new("FINALE_STARTED");

    /// <summary>Payload: always empty.</summary>
    public static readonly EventKey<object> UI_NEXT_LEVEL_PRESSED = new("UI_NEXT_LEVEL_PRESSED");

    /// <summary>Payload: sound on. The library's audio manager listens to it, so the key is the library's.</summary>
    public static readonly EventKey<bool> SETTINGS_SOUND_STATE_CHANED = AudioManager.SETTINGS_SOUND_STATE_CHANED;

    /// <summary>Payload: the scene of the time-based actions.</summary>
    public static readonly EventKey<TimeBasedActionManager.JobScene> ON_JOB_SCENE_CHANGE = new("ON_JOB_SCENE_CHANGE");
}
