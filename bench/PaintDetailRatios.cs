using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using GameScenes;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// What the balls' and candies' small makes and their plain shader save, in one run: the scripted player
/// plays two levels from the start as the app runs them, and while balls are poured and popped three ways
/// of drawing them take turns every few frames: as the game draws them (small makes, plain shader), full
/// meshes with the plain shader, and full meshes with the candy shader (as before either). Only the
/// drawing changes, so the play is the same in all three. For each of those steps it prints the median and
/// p99 frame time of each way, and each median against the shaping step's (whose frames show no ball),
/// and the same for the processor time the frame loop's thread spent in the frame: on a loaded machine the
/// software renderer's drawing threads wait for the processor and hide what the frame's own thread saves.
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
        var times = new Dictionary<(string stage, Way way), List<double>>();
        var cpu = new Dictionary<(string stage, Way way), List<double>>();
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
                // turns of the same length; outside the paint steps the game's own way
                var way = paint ? (Way)(inStage / block % 3) : Way.Game;
                Graphics.FewerTrianglesWhenSmall = way == Way.Game;
                if (paint && inStage % block == 0) DrawWith(way == Way.FullCandy ? PaintContent.CandyShader : PaintContent.PlainCandyShader);
                string counted = stage;
                clock.Restart();
                double cpu0 = ThreadCpuMs();
                Raylib.BeginDrawing();
                World.Step(0.0166f);
                Raylib.EndDrawing();
                double ms = clock.Elapsed.TotalMilliseconds;
                double cpuMs = ThreadCpuMs() - cpu0;
                inStage++;
                // the first frames of a step (its objects made, code run the first time) are left out
                if (frame < 10 || inStage < 20) continue;
                if (!times.TryGetValue((counted, way), out var list)) times[(counted, way)] = list = new();
                list.Add(ms);
                if (!cpu.TryGetValue((counted, way), out var cpuList)) cpu[(counted, way)] = cpuList = new();
                cpuList.Add(cpuMs);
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
        if (!times.TryGetValue(("MESH_MANIPULATION", Way.Game), out var shaping) || shaping.Count == 0)
        {
            Console.Error.WriteLine("--paint-detail: the run never reached the shaping step");
            return 1;
        }
        double shape = P(shaping, 0.5), shapeCpu = P(cpu[("MESH_MANIPULATION", Way.Game)], 0.5);
        Console.WriteLine($"| {width}x{height} | step | way | frames | p50 ms | p99 ms | p50 / shaping p50 | p50 / full and candy p50 | thread p50 ms | thread p50 / shaping | thread p50 / full and candy |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine($"| | shaping | | {shaping.Count} | {shape:0.00} | {P(shaping, 0.99):0.00} | | | {shapeCpu:0.00} | | |");
        foreach (var step in new[] { "PAINT_DROPPING", "PAINT_POPPING" })
        {
            if (!times.TryGetValue((step, Way.FullCandy), out var before)) continue;
            foreach (var way in new[] { Way.Game, Way.FullPlain, Way.FullCandy })
            {
                if (!times.TryGetValue((step, way), out var l)) continue;
                var c = cpu[(step, way)];
                double c50 = P(c, 0.5), before50 = P(cpu[(step, Way.FullCandy)], 0.5);
                Console.WriteLine($"| | {step} | {way} | {l.Count} | {P(l, 0.5):0.00} | {P(l, 0.99):0.00} | {P(l, 0.5) / shape:0.000} | {P(l, 0.5) / P(before, 0.5):0.000} | {c50:0.00} | {c50 / shapeCpu:0.000} | {c50 / before50:0.000} |");
            }
        }
        return 0;
    }

    private enum Way { Game, FullPlain, FullCandy }

    /// <summary>Every ball and candy drawn with the plain shader now draws with the one named (and back).</summary>
    private static void DrawWith(string shaderName)
    {
        var shader = Shader.Find(shaderName)!;
        foreach (var r in EngineObject.FindObjectsByType<MeshRenderer>())
            if (r.SharedMaterial is { } m && m.Shader.Name is PaintContent.CandyShader or PaintContent.PlainCandyShader
                && r.GetComponent<MeshFilter>()?.SharedMesh is { } mesh && PaintContent.inWhite(mesh))
                m.Shader = shader;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor time of the calling thread so far (Linux), in milliseconds.</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }
}
