using System.Diagnostics;
using System.Globalization;
using Engine;
using GameScenes;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// What the small makes of the balls and candies save, in one run: the scripted player plays two levels
/// from the start as the app runs them, and while balls are poured and popped the small makes are switched
/// on and off in turns every few frames (the picture is all they change, so the play is the same either
/// way). For each of those steps it prints the median and p99 frame time with and without them, and each
/// median against the shaping step's (whose frames show no ball).
/// Run: dotnet run -c Release --project bench -- --paint-detail [WxH] [--block N]
/// </summary>
public static class PaintDetailRatios
{
    public static int Run(string[] args)
    {
        int width = 540, height = 960, block = 8;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--block" && i + 1 < args.Length) block = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i].Split('x') is [var w, var h])
            {
                width = int.Parse(w, CultureInfo.InvariantCulture);
                height = int.Parse(h, CultureInfo.InvariantCulture);
            }
            else
            {
                Console.Error.WriteLine($"--paint-detail: unknown argument '{args[i]}'");
                return 2;
            }
        }
        BenchWindow.Open(width, height, "The paint's small makes", "paint detail");
        Screen.SetSize(width, height);
        string folder = Path.Combine(Path.GetTempPath(), "jelly-paint-detail-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Engine.Storage.DataFolder.Override(folder);
        Time.FixedFrameTime = 0.0166f;
        var times = new Dictionary<(string stage, bool small), List<double>>();
        try
        {
            MainMenuSceneBuilder.register();
            GameSceneBuilder.register();
            Scenes.Load(MainMenuSceneBuilder.SceneName);
            EngineObject.DontDestroyOnLoad(AutoplayBuilder.install(null).GameObject);
            string stage = "MENU";
            int completed = 0, inStage = 0;
            var events = VelmoLib.Dispatcher.instance!;
            events.add(Events.LEVEL_LOADED, (_, _) => stage = "LEVEL_START");
            events.add(Events.GAME_MECHANIC_CHANGED, (_, e) => { stage = e.data.ToString(); inStage = 0; });
            events.add(Events.LEVEL_COMPLETE, (_, _) => { stage = "LEVEL_COMPLETE"; completed++; });
            var clock = new Stopwatch();
            for (int frame = 0; completed < 2 && frame < 20000; frame++)
            {
                bool paint = stage is "PAINT_DROPPING" or "PAINT_POPPING";
                // the game turned them on for this renderer when it built the scene; turns of the same length
                bool small = !paint || inStage / block % 2 == 0;
                Graphics.FewerTrianglesWhenSmall = small;
                string counted = stage;
                clock.Restart();
                Raylib.BeginDrawing();
                World.Step(0.0166f);
                Raylib.EndDrawing();
                double ms = clock.Elapsed.TotalMilliseconds;
                inStage++;
                // the first frames of a step (its objects made, code run the first time) are left out
                if (frame < 10 || inStage < 20) continue;
                if (!times.TryGetValue((counted, small), out var list)) times[(counted, small)] = list = new();
                list.Add(ms);
            }
        }
        finally
        {
            World.Reset();
            Time.FixedFrameTime = null;
            Engine.Storage.DataFolder.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            BenchWindow.Close();
        }
        double P(List<double> l, double q)
        {
            var s = l.OrderBy(x => x).ToList();
            return s[Math.Min(s.Count - 1, (int)(q * s.Count))];
        }
        if (!times.TryGetValue(("MESH_MANIPULATION", true), out var shaping) || shaping.Count == 0)
        {
            Console.Error.WriteLine("--paint-detail: the run never reached the shaping step");
            return 1;
        }
        double shape = P(shaping, 0.5);
        Console.WriteLine($"| {width}x{height} | step | frames (small / full) | p50 small ms | p50 full ms | small/full | p99 small ms | p99 full ms | p50 small / shaping | p50 full / shaping |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine($"| | shaping | {shaping.Count} | {shape:0.00} | | | {P(shaping, 0.99):0.00} | | | |");
        foreach (var step in new[] { "PAINT_DROPPING", "PAINT_POPPING" })
        {
            if (!times.TryGetValue((step, true), out var on) || !times.TryGetValue((step, false), out var off)) continue;
            Console.WriteLine($"| | {step} | {on.Count} / {off.Count} | {P(on, 0.5):0.00} | {P(off, 0.5):0.00} | {P(on, 0.5) / P(off, 0.5):0.000} | {P(on, 0.99):0.00} | {P(off, 0.99):0.00} | {P(on, 0.5) / shape:0.000} | {P(off, 0.5) / shape:0.000} |");
        }
        return 0;
    }
}
