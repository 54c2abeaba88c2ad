using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace App;

/// <summary>One screen of the desktop: its place in the desktop's coordinates and its size, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>The window as the player left it: its place and size while not fullscreen, and whether it was fullscreen.</summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>Where and how big the window opens; <see cref="Warning"/> is the one line to log when the remembered state was not used.</summary>
public readonly record struct Placement(int Width, int Height, int? X, int? Y, bool Fullscreen, string? Warning);

/// <summary>
/// Chooses the window at start from the screens, what the last run remembered and the command line:
/// a size given for the run wins; a remembered window that still lies on a screen and fits it comes back
/// as it was; otherwise a portrait window (9:16) of about 85 % of the screen's height, centred, and never
/// smaller than the designed 540x960 where that fits well. Pure, so every case can be checked without a window.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the screen's height a first window takes (the rest is left to panels and the title bar).</summary>
    public const double HeightShare = 0.85;

    /// <summary>The designed size is kept when it takes at most this share of the screen's height.</summary>
    public const double DefaultFitShare = 0.95;

    /// <summary>How much of a remembered window must lie on one screen: enough of its top to grab and move it.</summary>
    public const int MinVisibleWidth = 100, MinVisibleHeight = 50;

    /// <param name="monitors">The screens, the one the window opens on first; empty when they are not known.</param>
    /// <param name="remembered">The last run's window, or null.</param>
    /// <param name="damage">Why the remembered file could not be read, or null.</param>
    /// <param name="forcedSize">The size given for this run (--size, or a replay's size), or null.</param>
    public static Placement Choose(IReadOnlyList<MonitorArea> monitors, WindowState? remembered, string? damage, (int width, int height)? forcedSize)
    {
        if (forcedSize is var (w, h)) return new Placement(w, h, null, null, false, null);
        if (damage is not null)
            return Default(monitors, $"[WindowPlacement::choose] The window settings could not be read ({damage}); the window opens at its first-start size.");
        if (remembered is null) return Default(monitors, null);
        if (monitors.Count == 0 || monitors.Any(m => Holds(m, remembered)))
            return new Placement(remembered.Width, remembered.Height, remembered.X, remembered.Y, remembered.Fullscreen, null);
        return Default(monitors, string.Format(CultureInfo.InvariantCulture,
            "[WindowPlacement::choose] The remembered window {0}x{1} at {2},{3} is off every screen or larger than it; the window opens at its first-start size.",
            remembered.Width, remembered.Height, remembered.X, remembered.Y));
    }

    /// <summary>The first-start window on the first screen, centred on it.</summary>
    public static Placement Default(IReadOnlyList<MonitorArea> monitors, string? warning)
    {
        if (monitors.Count == 0) return new Placement(AppOptions.DefaultWidth, AppOptions.DefaultHeight, null, null, false, warning);
        var m = monitors[0];
        var (w, h) = FirstSize(m.Width, m.Height);
        return new Placement(w, h, m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, false, warning);
    }

    /// <summary>9:16 at <see cref="HeightShare"/> of the height, at least the designed size where it fits, never wider than the screen.</summary>
    public static (int width, int height) FirstSize(int monitorWidth, int monitorHeight)
    {
        int h = (int)Math.Round(monitorHeight * HeightShare);
        if (AppOptions.DefaultHeight <= monitorHeight * DefaultFitShare) h = Math.Max(h, AppOptions.DefaultHeight);
        int w = (int)Math.Round(h * 9 / 16.0);
        int maxWidth = (int)(monitorWidth * DefaultFitShare);
        if (w > maxWidth)
        {
            w = maxWidth;
            h = (int)Math.Round(w * 16 / 9.0);
        }
        return (Math.Max(w, 1), Math.Max(h, 1));
    }

    /// <summary>Whether the window fits on the screen and enough of its top lies on it to be grabbed.</summary>
    private static bool Holds(MonitorArea m, WindowState s)
    {
        if (s.Width > m.Width || s.Height > m.Height) return false;
        int visibleWidth = Math.Min(s.X + s.Width, m.X + m.Width) - Math.Max(s.X, m.X);
        int visibleHeight = Math.Min(s.Y + s.Height, m.Y + m.Height) - Math.Max(s.Y, m.Y);
        bool topOnScreen = s.Y >= m.Y && s.Y < m.Y + m.Height;
        return topOnScreen && visibleWidth >= Math.Min(MinVisibleWidth, s.Width) && visibleHeight >= Math.Min(MinVisibleHeight, s.Height);
    }
}

/// <summary>
/// The window's remembered state, <c>window.json</c> in the data folder:
/// <c>{"x":100,"y":40,"width":540,"height":960,"fullscreen":false}</c>, written in one step as the saves are.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";

    /// <summary>The largest window side that is believed; anything larger is a damaged file.</summary>
    public const int MaxSide = 16384;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The remembered state (null when there is none), or why the file is damaged.</summary>
    public static (WindowState? state, string? damage) Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return (null, null);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
        return Parse(text);
    }

    public static (WindowState? state, string? damage) Parse(string text)
    {
        JsonObject? o;
        try
        {
            o = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return (null, "the JSON text does not parse");
        }
        if (o is null) return (null, "it holds no JSON object");
        try
        {
            int x = Int(o, "x"), y = Int(o, "y"), width = Int(o, "width"), height = Int(o, "height");
            bool fullscreen = o["fullscreen"] is { } f ? f.GetValue<bool>() : throw new FormatException("'fullscreen' is missing");
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                return (null, $"the size {width}x{height} is no window size");
            if (Math.Abs((long)x) > MaxSide * 4L || Math.Abs((long)y) > MaxSide * 4L)
                return (null, $"the place {x},{y} is no place on a desktop");
            return (new WindowState(x, y, width, height, fullscreen), null);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            return (null, e.Message);
        }
    }

    private static int Int(JsonObject o, string name) =>
        o[name] is { } v ? v.GetValue<int>() : throw new FormatException($"'{name}' is missing");

    public static string Text(WindowState s) => new JsonObject
    {
        ["x"] = s.X,
        ["y"] = s.Y,
        ["width"] = s.Width,
        ["height"] = s.Height,
        ["fullscreen"] = s.Fullscreen,
    }.ToJsonString();

    /// <summary>Writes the state in one step: a run that stops meanwhile leaves the old file whole.</summary>
    public static void Write(string path, WindowState s) => AtomicFile.WriteAllText(path, Text(s));
}
