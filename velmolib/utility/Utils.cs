namespace VelmoLib.Utility;

/// <summary>Unix time stamps and elapsed minutes.</summary>
public static class Utils
{
    /// <summary>The clock the time helpers read; tests replace it.</summary>
    public static Func<DateTimeOffset> now = () => DateTimeOffset.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long timestamp() => now().ToUnixTimeSeconds();

    /// <summary>The Unix time stamp as a local date and time.</summary>
    public static DateTime UnixTimeStampToDateTime(double seconds) =>
        DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();

    /// <summary>The minutes part (0-59) of the time since the stamp; whole hours and days are not counted.</summary>
    public static int getMinutesFrom(long timestamp) =>
        (now().LocalDateTime - UnixTimeStampToDateTime(timestamp)).Minutes;
}
