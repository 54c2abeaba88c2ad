using System.Globalization;
using System.Numerics;

namespace App;

/// <summary>
/// What a replay file may ask of the game: the same limits the command line keeps for the values a
/// replay brings along (window size, frame time), a frame count and a clock the game can count through,
/// and pointer positions that are real numbers. A file past them is damaged, however it was made.
/// </summary>
public static class ReplayHeaderLimits
{
    /// <summary>The most frames a replay may hold: more than 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The latest clock a replay may start at (the year 9000): its run still ends long before the calendar's last day.</summary>
    public static readonly long MaxStartClock = new DateTimeOffset(9000, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>How far outside the window a recorded pointer may be (a mouse dragged off the window still reports where it is).</summary>
    public const float MaxPointerCoordinate = 1_000_000f;

    /// <summary>Null when the header is playable, else the reason it is not.</summary>
    public static string? Check(int frames, float frameTime, int width, int height, long startClock)
    {
        if (frames < 1 || frames > MaxFrames) return $"the frame count {frames} is not from 1 to {MaxFrames}";
        if (!(frameTime >= AppOptions.MinFixedDt && frameTime <= AppOptions.MaxFixedDt))
            return $"the frame time {frameTime.ToString(CultureInfo.InvariantCulture)} is not from {AppOptions.MinFixedDt.ToString(CultureInfo.InvariantCulture)} to {AppOptions.MaxFixedDt.ToString(CultureInfo.InvariantCulture)} seconds";
        if (width < 1 || width > AppOptions.MaxWindowSide || height < 1 || height > AppOptions.MaxWindowSide)
            return $"the window size {width}x{height} is not from 1x1 to {AppOptions.MaxWindowSide}x{AppOptions.MaxWindowSide}";
        if (startClock < 0 || startClock > MaxStartClock) return $"the start clock {startClock} is not from 0 to {MaxStartClock}";
        return null;
    }

    public static bool IsPointer(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) <= MaxPointerCoordinate && MathF.Abs(p.Y) <= MaxPointerCoordinate;
}
