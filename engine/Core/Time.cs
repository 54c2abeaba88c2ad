namespace Engine;

/// <summary>
/// Frame time. Game time is scaled by <see cref="TimeScale"/>; real time is not. With a fixed frame time
/// (the app's --fixed-dt) every frame lasts exactly that long, so runs are reproducible.
/// </summary>
public static class Time
{
    private static double _gameTime;
    private static double _realTime;

    /// <summary>Seconds of game time since the run started (scaled).</summary>
    public static float GameTime => (float)_gameTime;

    /// <summary>Seconds of real time since the run started (unscaled).</summary>
    public static float RealTime => (float)_realTime;

    internal static double GameTimeD => _gameTime;
    internal static double RealTimeD => _realTime;

    /// <summary>Game seconds of the current frame (real frame time times the time scale).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames started since the run began (1 during the first frame).</summary>
    public static int FrameCount { get; private set; }

    /// <summary>When set, every frame lasts this many seconds whatever the clock says.</summary>
    public static float? FixedFrameTime { get; set; }

    internal static void Advance(float realDelta)
    {
        if (FixedFrameTime is { } f) realDelta = f;
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        _gameTime += DeltaTime;
        _realTime += realDelta;
        FrameCount++;
    }

    internal static void Reset()
    {
        _gameTime = 0;
        _realTime = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
        FixedFrameTime = null;
    }
}
