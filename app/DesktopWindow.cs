using Engine;
using Raylib_cs;

namespace App;

/// <summary>
/// The game's window on the desktop: opened where <see cref="WindowPlacement"/> says, with the game's
/// icon; its place, size and fullscreen state are remembered in the data folder when the run ends, unless
/// the run was given its size (--size or a replay), which is for that run only.
/// </summary>
public sealed class DesktopWindow
{
    /// <summary>The icon sizes handed to the desktop; it picks the one that suits each place it shows the icon.</summary>
    public static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    private readonly string _file;
    private readonly bool _remember;
    /// <summary>How often the window's place is read while it is shown in a window.</summary>
    public const int PlaceEveryFrames = 30;

    private WindowState? _windowed;
    private System.Numerics.Vector2 _place;
    private bool _fullscreen;
    private int _frames;

    private DesktopWindow(string file, bool remember, Placement placement)
    {
        _file = file;
        _remember = remember;
        Placement = placement;
    }

    public Placement Placement { get; }

    /// <summary>Chooses the window for this run; the one warning, when the remembered state is not used, is logged.</summary>
    public static DesktopWindow Choose(string dataFolder, IReadOnlyList<MonitorArea> monitors, (int width, int height)? forcedSize)
    {
        string file = WindowStateFile.PathIn(dataFolder);
        var (state, damage) = forcedSize is null ? WindowStateFile.Read(file) : (null, null);
        var placement = WindowPlacement.Choose(monitors, state, damage, forcedSize);
        if (placement.Warning is { } warning) Log.Warning(warning);
        return new DesktopWindow(file, forcedSize is null, placement);
    }

    /// <summary>Opens the window (the flags are set by the caller); false when the window library could not.</summary>
    public bool Open(string title)
    {
        Raylib.InitWindow(Placement.Width, Placement.Height, title);
        if (!Raylib.IsWindowReady()) return false;
        StartupMarks.Mark("window_made");
        if (Placement is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
        SetIcon();
        StartupMarks.Mark("window_icon");
        Observe();
        if (Placement.Fullscreen) FullscreenToggle.Toggle();
        return true;
    }

    /// <summary>
    /// Call once a frame: notes the window's size while it is not fullscreen, and its place every
    /// <see cref="PlaceEveryFrames"/> frames (asking the desktop for it is a round trip to the display server).
    /// </summary>
    public void Observe()
    {
        _fullscreen = FullscreenToggle.IsOn();
        if (_fullscreen) return;
        if (_windowed is null || _frames++ % PlaceEveryFrames == 0) _place = Raylib.GetWindowPosition();
        int x = (int)_place.X, y = (int)_place.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // a new record only when the window moved or changed size (this runs every frame)
        if (_windowed is not { Fullscreen: false } w || w.X != x || w.Y != y || w.Width != width || w.Height != height)
            _windowed = new WindowState(x, y, width, height, false);
    }

    /// <summary>Remembers the window as it is now (call before it closes); a failure is one warning.</summary>
    public void Save()
    {
        if (!_remember || _windowed is null) return;
        Observe();
        if (!_fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = _windowed with { X = (int)at.X, Y = (int)at.Y };
        }
        try
        {
            WindowStateFile.Write(_file, _windowed with { Fullscreen = _fullscreen });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopWindow::save] The window settings '{_file}' could not be written: {e.Message}");
        }
    }

    /// <summary>The game's icon at several sizes; a missing one leaves the window library's own (one warning).</summary>
    private static unsafe void SetIcon()
    {
        var images = new List<Image>();
        try
        {
            foreach (int size in IconSizes)
            {
                string path = Assets.PathOf("icons", $"jelly-{size}.png");
                if (!File.Exists(path))
                {
                    Log.Warning($"[DesktopWindow::setIcon] The icon '{path}' is missing; the window keeps the default icon.");
                    return;
                }
                var image = Raylib.LoadImage(path);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }
}
