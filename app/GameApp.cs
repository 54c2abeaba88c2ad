using System.Diagnostics;
using Engine;
using Engine.Storage;
using GameScenes;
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

    private readonly ReplayFile? _replay;
    private RecordingInput? _recording;
    private long _startClock;
    private DesktopWindow? _window;
    private LogFiles? _logs;

    public GameApp(AppOptions options, ReplayFile? replay = null)
    {
        _options = options;
        _replay = replay;
    }

    private int Width => _window?.Placement.Width ?? _replay?.width ?? _options.Width;

    private int Height => _window?.Placement.Height ?? _replay?.height ?? _options.Height;

    /// <summary>The size this run was given (a replay's, or --size), which wins over the remembered window.</summary>
    private (int width, int height)? ForcedSize =>
        _replay is { } r ? (r.width, r.height) : _options.SizeGiven ? (_options.Width, _options.Height) : null;

    /// <summary>
    /// A recorded or replayed run is made reproducible: the replay's seed, frame time and window size, a
    /// clock that counts from the recording's start with the frames, and scene loads that finish their
    /// background reads at the same frame every time.
    /// </summary>
    private void PrepareRecordOrReplay()
    {
        if (_replay is { } r)
        {
            Rng.SetSeed(r.seed);
            Time.FixedFrameTime = r.frameTime;
            Screen.SetSize(r.width, r.height);
            _startClock = r.startClock;
        }
        else if (_options.RecordPath is not null)
        {
            Time.FixedFrameTime ??= 1f / 60f;
            _startClock = VelmoLib.Utility.Utils.timestamp();
        }
        else return;
        long start = _startClock;
        VelmoLib.Utility.Utils.now = () => DateTimeOffset.FromUnixTimeSeconds(start).AddSeconds(Time.RealTime);
        // --bench measures the frames a player sees: its loads run free (the input still comes from the file)
        Scenes.WaitForReads = !_options.Bench;
    }

    private IInputSource MakeInput()
    {
        return _replay is { } r ? new ReplayInput(r.frames) : new RaylibInput();
    }

    /// <summary>Saves the recording; false (with the reason said) when it could not be written.</summary>
    private bool WriteRecording()
    {
        if (_recording is null || _options.RecordPath is not { } path) return true;
        try
        {
            new ReplayFile
            {
                seed = _replay?.seed ?? _options.Seed ?? Rng.DefaultSeed,
                frameTime = Time.FixedFrameTime ?? 1f / 60f,
                width = Width,
                height = Height,
                startClock = _startClock,
                frames = _recording.frames,
            }.write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"jelly: the recording '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    public int Run()
    {
        CrashReport.Install();
        Configure(_options);
        PrepareRecordOrReplay();
        if (!TryLockDataFolder(out var dataLock, out string dataFolder)) return 1;
        using (dataLock)
        using (_logs = DesktopRun.Begin(dataFolder, _options.Verbose))
        {
            if (_replay is not null && !TryPlayOnACopy()) return 1;
            // the window library's own information lines stay off the terminal, from the first picture the
            // workers below decode on
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            GameStartup.ReadAhead();
            StartupMarks.Mark("set_up");
            if (WindowProbe.Check() is { } reason) return NoWindow(reason);
            StartupMarks.Mark("probe_done");

            _window = DesktopWindow.Choose(dataFolder, WindowProbe.Monitors, ForcedSize);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            bool opened = _window.Open("Jelly");
            // Escape opens the pause menu; the window's close button quits
            Raylib.SetExitKey(KeyboardKey.Null);
            if (!opened) return NoWindow("the window library could not create it");
            StartupMarks.Mark("window");
            CrashReport.Renderer = WindowProbe.CurrentRenderer() ?? "not known";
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
        var window = new DesktopWindowEvents(scripted: _options.Autoplay || _replay is not null || _options.Bench);
        int frame = 0;
        int exitCode = 0;
        var crashTest = CrashTestHook.FromEnvironment();
        try
        {
            Graphics.Initialize();
            StartupMarks.Mark("graphics");
            // the game's frame-rate settings pace the loop (--bench measures what a frame costs: no cap)
            var pacing = new FramePacing(_options.Bench);
            pacing.Update();
            Engine.Audio.AudioDevice.Open();
            StartupMarks.Mark("audio");
            Input.Source = MakeInput();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            GameStartup.Boot(_options);
            StartupMarks.Mark("boot");
            // recorded is what the game reads, whoever drives it (the window, a replay, the scripted player)
            if (_options.RecordPath is not null) Input.Source = _recording = new RecordingInput(Input.Source);
            while (!Raylib.WindowShouldClose())
            {
                clock.Restart();
                pacing.Update();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                int gen2 = GC.CollectionCount(2);
                bool loading = VelmoLib.SceneManager.instance?.sceneOperation is not null;
                window.update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                _window!.Observe();
                crashTest?.OnFrame(frame + 1);
                if (FullscreenToggle.Requested()) FullscreenToggle.Toggle();
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                // the world's render clears the window (once: its first camera does it when it clears)
                World.Step(Raylib.GetFrameTime());
                if (frame == 0) StartupMarks.Mark("frame1_stepped");
                frame++;
                bool last = (_options.Frames ?? _replay?.frames.Count) is { } n && frame >= n || World.QuitRequested;
                if (last && _options.ScreenshotPath is { } shot && !SaveScreenshot(shot)) exitCode = 1;
                Raylib.EndDrawing();
                stats.Milestones(frame, GameStartup.Stage);
                stats.Add(clock.Elapsed.TotalMilliseconds, loading, loading ? "LOADING" : GameStartup.Stage,
                    GC.GetAllocatedBytesForCurrentThread() - allocated, GC.CollectionCount(2) - gen2);
                if (GameStartup.TakeLevelLoaded()) stats.LevelLoaded();
                if (loading && VelmoLib.SceneManager.instance is { sceneOperation: null } manager) stats.LoadSeconds = manager.sceneTotalLoadTime;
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
            // nothing of the game runs after an unexpected error: the save stays as it is on disk
            CrashReport.Fail(e);
        }
        finally
        {
            GameStartup.Shutdown();
            _window!.Save();
            Engine.Audio.AudioDevice.Close();
            Graphics.Shutdown();
            Raylib.CloseWindow();
        }
        if (!WriteRecording()) exitCode = 1;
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
    private static bool TryLockDataFolder(out DataFolderLock? dataLock, out string folder)
    {
        dataLock = null;
        folder = "";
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

    /// <summary>
    /// A replay never changes the player's progress: it plays on a copy of the data folder (its "replay"
    /// folder). False (with one line said) when the copy cannot be made.
    /// </summary>
    private static bool TryPlayOnACopy()
    {
        string folder = DataFolder.Path;
        try
        {
            string copy = ReplayDataCopy.Make(folder);
            DataFolder.Override(copy);
            Log.Info($"[GameApp::Run] The replay plays on a copy of the data folder: {copy}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"jelly: the replay's copy of the data folder '{folder}' cannot be made: {e.Message}");
            return false;
        }
    }

    /// <summary>Applies the flags that do not need a window (shared with headless runs).</summary>
    public static void Configure(AppOptions o)
    {
        if (o.Seed is { } seed) Rng.SetSeed(seed);
        Time.FixedFrameTime = o.FixedDt;
        // a run with a fixed frame time is meant to be reproducible frame by frame, background loads included
        // (--bench measures the frames a player sees, so its loads run free)
        Scenes.WaitForReads = o.FixedDt is not null && !o.Bench;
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
