using Engine;

namespace VelmoLib.Utility;

/// <summary>Unix time stamps and elapsed minutes.</summary>
public static class Utils
{
    private static readonly Func<DateTimeOffset> _systemClock = () => DateTimeOffset.UtcNow;

    static Utils() => World.Resetting += () => now = _systemClock;

    /// <summary>The clock the time helpers read: the system's, unless a recorded run or a test sets its own; the world's reset puts the system's back.</summary>
    public static Func<DateTimeOffset> now = _systemClock;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long timestamp() => now().ToUnixTimeSeconds();

    /// <summary>The Unix time stamp as a local date and time.</summary>
    public static DateTime UnixTimeStampToDateTime(double seconds) =>
        DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();

    /// <summary>The minutes part (0-59) of the time since the stamp; whole hours and days are not counted.</summary>
    public static int getMinutesFrom(long timestamp) =>
        (now().LocalDateTime - UnixTimeStampToDateTime(timestamp)).Minutes;
}
