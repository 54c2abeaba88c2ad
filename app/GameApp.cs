using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace App;

/// <summary>The desktop game: one resizable portrait window running the engine's frame loop.</summary>
public sealed class GameApp
{
    private readonly AppOptions _options;

    public GameApp(AppOptions options) => _options = options;

    public int Run()
    {
        Configure(_options);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Jelly");
        // Escape opens the pause menu; the window's close button quits
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("jelly: could not open a window (is there a display with OpenGL 3.3?)");
            return 1;
        }
        Graphics.Initialize();
        // --bench measures what a frame costs, so it runs without the 60 fps cap
        Raylib.SetTargetFPS(_options.Bench ? 0 : 60);
        Engine.Audio.AudioDevice.Open();
        Input.Source = new RaylibInput();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        GameStartup.Boot(_options);

        var stats = new FrameStats();
        var clock = new Stopwatch();
        var window = new DesktopWindowEvents();
        int frame = 0;
        int exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                clock.Restart();
                window.update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
                    Raylib.ToggleFullscreen();
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                World.Step(Raylib.GetFrameTime());
                frame++;
                bool last = _options.Frames is { } n && frame >= n || GameStartup.QuitRequested || PauseMenu.quitRequested;
                if (last && _options.ScreenshotPath is { } shot) SaveScreenshot(shot);
                Raylib.EndDrawing();
                stats.Add(clock.Elapsed.TotalMilliseconds);
                if (last) break;
            }
        }
        catch (Exception e)
        {
            Log.Error("[GameApp::Run] " + e);
            exitCode = 1;
        }
        finally
        {
            GameStartup.Shutdown();
            Engine.Audio.AudioDevice.Close();
            Graphics.Shutdown();
            Raylib.CloseWindow();
        }
        if (_options.Bench) Console.WriteLine(stats.ToJson());
        return exitCode;
    }

    /// <summary>Applies the flags that do not need a window (shared with headless runs).</summary>
    public static void Configure(AppOptions o)
    {
        if (o.Seed is { } seed) Rng.SetSeed(seed);
        Time.FixedFrameTime = o.FixedDt;
        if (o.DataDir is { } dir) Engine.Storage.DataFolder.Override(dir);
        Screen.SetSize(o.Width, o.Height);
        if (o.Lang is { } lang) DeviceLanguage.OverrideLocale = lang;
    }

    private static void SaveScreenshot(string path)
    {
        // flush what is batched, then read the back buffer before it is swapped
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path)) Log.Error($"[GameApp::SaveScreenshot] Could not write '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
