using System.Diagnostics;
using Engine;
using Engine.Storage;
using Raylib_cs;

namespace App;

/// <summary>The desktop game: one resizable portrait window running the engine's frame loop.</summary>
public sealed class GameApp
{
    /// <summary>The game's folder under the user's data home (~/.local/share/jelly).</summary>
    public const string DataFolderName = "jelly";

    /// <summary>The environment variable that points the game at another assets folder.</summary>
    public const string AssetsVariable = "JELLY_ASSETS";

    /// <summary>The colours of the game's sky shader that the lit surfaces reflect.</summary>
    public const string SkyTopColorName = "_TopColor", SkyBottomColorName = "_BottomColor";

    private readonly AppOptions _options;

    public GameApp(AppOptions options) => _options = options;

    public int Run()
    {
        Configure(_options);
        if (!TryLockDataFolder(out var dataLock)) return 1;
        using (dataLock)
        {
            if (WindowProbe.Check() is { } reason) return NoWindow(reason);

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(_options.Width, _options.Height, "Jelly");
            if (!Raylib.IsWindowReady()) return NoWindow("the window library could not create it");
            if (WindowProbe.CurrentGlVersion() is not { } gl || !WindowProbe.IsEnough(gl))
            {
                Raylib.CloseWindow();
                return NoWindow($"OpenGL {(WindowProbe.CurrentGlVersion() is { } v ? $"{v.major}.{v.minor}" : "of an unknown version")} is older than the {WindowProbe.RequiredMajor}.{WindowProbe.RequiredMinor} the game needs");
            }
            return RunInWindow();
        }
    }

    private int RunInWindow()
    {
        var stats = new FrameStats();
        var clock = new Stopwatch();
        int frame = 0;
        int exitCode = 0;
        bool paused = false;
        try
        {
            Graphics.Initialize();
            // --bench measures what a frame costs, so it runs without the 60 fps cap
            Raylib.SetTargetFPS(_options.Bench ? 0 : 60);
            Engine.Audio.AudioDevice.Open();
            Input.Source = new RaylibInput();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            GameStartup.Boot(_options);
            while (!Raylib.WindowShouldClose())
            {
                clock.Restart();
                // a minimised window is the desktop's "app in the background": pause and resume notifications
                bool minimised = Raylib.IsWindowMinimized();
                if (minimised != paused)
                {
                    paused = minimised;
                    World.SetPaused(paused);
                }
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                World.Step(Raylib.GetFrameTime());
                frame++;
                bool last = _options.Frames is { } n && frame >= n || GameStartup.QuitRequested;
                if (last && _options.ScreenshotPath is { } shot && !SaveScreenshot(shot)) exitCode = 1;
                Raylib.EndDrawing();
                stats.Add(clock.Elapsed.TotalMilliseconds);
                if (last) break;
            }
        }
        catch (AssetException e)
        {
            // the game's own files, not the player's: one line, no stack trace
            Console.Error.WriteLine($"jelly: a file of the game is missing or damaged: {e.Message}; reinstall the game");
            exitCode = 1;
        }
        catch (Exception e)
        {
            Log.Error("[GameApp::Run] " + e);
            exitCode = 1;
        }
        finally
        {
            World.Quit();
            Engine.Audio.AudioDevice.Close();
            Graphics.Shutdown();
            Raylib.CloseWindow();
        }
        if (_options.Bench) Console.WriteLine(stats.ToJson());
        return exitCode;
    }

    private static int NoWindow(string reason)
    {
        Console.Error.WriteLine($"jelly: cannot open a window: {reason}; run under a desktop or xvfb-run");
        return 1;
    }

    /// <summary>
    /// Works out the data folder and takes its lock: a second copy of the game on the same folder would
    /// save over the first one's progress, so it is refused. False (with one line said) when the run must end.
    /// </summary>
    private static bool TryLockDataFolder(out DataFolderLock? dataLock)
    {
        dataLock = null;
        string folder;
        try
        {
            folder = DataFolder.Path;
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"jelly: {e.Message}; choose a data folder with --data-dir DIR");
            return false;
        }
        try
        {
            dataLock = DataFolderLock.Acquire(folder);
            return true;
        }
        catch (DataFolderInUseException)
        {
            Console.Error.WriteLine($"jelly: the data folder '{folder}' is in use by another running copy of the game; close that one first, or give this one another folder with --data-dir DIR");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"jelly: the data folder '{folder}' cannot be used: {e.Message}");
        }
        return false;
    }

    /// <summary>Applies the flags that do not need a window (shared with headless runs).</summary>
    public static void Configure(AppOptions o)
    {
        if (o.Seed is { } seed) Rng.SetSeed(seed);
        Time.FixedFrameTime = o.FixedDt;
        DataFolder.AppFolderName = DataFolderName;
        Assets.EnvironmentVariable = AssetsVariable;
        RenderSettings.SkyTopColorName = SkyTopColorName;
        RenderSettings.SkyBottomColorName = SkyBottomColorName;
        Screen.SetDefaultSize(AppOptions.DefaultWidth, AppOptions.DefaultHeight);
        if (o.DataDir is { } dir) DataFolder.Override(dir);
        Screen.SetSize(o.Width, o.Height);
        if (o.Lang is { } lang) DeviceLanguage.OverrideLocale = lang;
    }

    /// <summary>Writes the frame as a PNG; false (with the reason said) when it could not be written.</summary>
    private static bool SaveScreenshot(string path)
    {
        // flush what is batched, then read the back buffer before it is swapped
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            Console.Error.WriteLine($"jelly: the screenshot '{path}' could not be written");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
