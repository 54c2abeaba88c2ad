using System.Diagnostics;
using System.Globalization;
using Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Where the game's frame at rest goes, in ms: the behaviours' update (everything before the render
/// phase), the cameras' draws, the interface pass, and the end of the frame with the swap, each timed
/// with timestamps taken between the render phase's systems. With --finish the device is made to
/// finish its queued work at every mark, so each part also carries the drawing it asked for (the
/// total then is slower than a frame that lets the device overlap); without it a part shows only the
/// processor's time to queue, and the swap carries the drawing. The bare replay's frame is split the
/// same way (3D draws, rectangles, swap) in the same run, block by block.
/// Run: dotnet run -c Release --project bench -- --rest-split [WxH] [--rounds N] [--block N] [--finish] [--parts [--only TEXT]]
/// </summary>
public static class RestFrameSplit
{
    private static readonly Stopwatch Clock = new();
    private static readonly double[] Marks = new double[8];
    private static bool _finish;
    // --parts: only the cases whose name holds this text (and the noise case)
    private static string? _only;

    public static int Run(string[] args)
    {
        int width = 540, height = 960, rounds = 10, block = 40;
        bool parts = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--block" && i + 1 < args.Length) block = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--finish") _finish = true;
            else if (args[i] == "--parts") parts = true;
            else if (args[i] == "--only" && i + 1 < args.Length) _only = args[++i];
            else if (args[i].Split('x') is [var w, var h])
            {
                width = int.Parse(w, CultureInfo.InvariantCulture);
                height = int.Parse(h, CultureInfo.InvariantCulture);
            }
            else
            {
                Console.Error.WriteLine($"--rest-split: unknown argument '{args[i]}'");
                return 2;
            }
        }
        BenchWindow.Open(width, height, "The frame split", "frame split");
        Screen.SetSize(width, height);
        try
        {
            using var game = new GameFrameScene();
            using var replay = new BareReplayFloor();
            if (parts) return LeftOut(width, height, rounds, block);
            // marks 1..3 inside the render phase: before the cameras, between cameras and interface, after the interface
            World.AddSystem(FramePhase.Render, () => Mark(1), order: int.MinValue + 1);
            World.AddSystem(FramePhase.Render, () => Mark(2), order: Engine.UI.UISystem.RenderOrder / 2);
            World.AddSystem(FramePhase.Render, () => Mark(3), order: int.MaxValue - 1);
            string[] gameParts = ["update", "cameras", "interface", "end+swap", "total"];
            string[] replayParts = ["3D draws", "rectangles", "swap", "total"];
            var g = gameParts.Select(_ => new List<double>()).ToArray();
            var r = replayParts.Select(_ => new List<double>()).ToArray();
            for (int f = 0; f < 20; f++)
            {
                GameFrame();
                replay.Frame();
            }
            var outline = EngineObject.FindObjectsByType<OutlineCreator>().FirstOrDefault();
            int outlineBefore = outline?.renders ?? 0;
            int kept = 0, frames = 0;
            for (int f = 0; f < 60; f++)
            {
                GameFrame();
                frames++;
                if (Engine.UI.UILayerCache.LastFrameKept) kept++;
            }
            foreach (var raw in EngineObject.FindObjectsByType<Engine.UI.RawImage>())
                if (raw.IsActiveAndEnabled && raw.Rect is { } rr && raw.ShownPart(rr.ScreenRect, 1f, out var part))
                    Console.WriteLine($"raw image '{raw.Name}' on {rr.ScreenRect} draws {part}");
            Console.WriteLine($"interface kept layer in {kept} of {frames} frames; {Graphics.DrawCalls} engine draw calls in the last frame; the outline drawn {(outline?.renders ?? 0) - outlineBefore} times");
            for (int round = 0; round < rounds; round++)
            {
                GameFrame();
                for (int f = 0; f < block; f++)
                {
                    GameFrame();
                    g[0].Add(Marks[1] - Marks[0]);
                    g[1].Add(Marks[2] - Marks[1]);
                    g[2].Add(Marks[3] - Marks[2]);
                    g[3].Add(Marks[4] - Marks[3]);
                    g[4].Add(Marks[4] - Marks[0]);
                }
                ReplayFrame(replay);
                for (int f = 0; f < block; f++)
                {
                    ReplayFrame(replay);
                    r[0].Add(Marks[1] - Marks[0]);
                    r[1].Add(Marks[2] - Marks[1]);
                    r[2].Add(Marks[3] - Marks[2]);
                    r[3].Add(Marks[3] - Marks[0]);
                }
            }
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine($"{width}x{height}{(_finish ? " (device finished at every mark)" : "")}, medians in ms:");
            for (int i = 0; i < gameParts.Length; i++) Console.WriteLine($"  game   {gameParts[i],-12} {F(Median(g[i]))}");
            for (int i = 0; i < replayParts.Length; i++) Console.WriteLine($"  replay {replayParts[i],-12} {F(Median(r[i]))}");
            return 0;
        }
        finally
        {
            BenchWindow.Close();
        }
    }

    /// <summary>
    /// The game's frame with one thing left out per block (each drawn renderer, the sky, each canvas, each
    /// graphic; a raw image with a known content drawn whole instead): the median it saves against the
    /// whole frame in the same rounds is what that thing costs.
    /// </summary>
    private static int LeftOut(int width, int height, int rounds, int block)
    {
        var cases = new List<(string name, Action off, Action on)> { ("(nothing: the noise)", () => { }, () => { }) };
        var cam = Camera.Main!;
        foreach (var r in EngineObject.FindObjectsByType<Renderer>())
        {
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var rr = r;
            cases.Add(($"renderer '{r.GameObject.Name}' ({r.SharedMaterial?.Shader.Name})", () => rr.Enabled = false, () => rr.Enabled = true));
        }
        var sky = RenderSettings.Skybox;
        cases.Add(("sky", () => RenderSettings.Skybox = null, () => RenderSettings.Skybox = sky));
        foreach (var c in Engine.UI.UISystem.Canvases.ToArray())
        {
            var cc = c;
            cases.Add(($"canvas '{c.GameObject.Name}'", () => cc.Enabled = false, () => cc.Enabled = true));
        }
        foreach (var raw in EngineObject.FindObjectsByType<Engine.UI.RawImage>())
        {
            if (!raw.IsActiveAndEnabled || raw.ContentRect is not { } content) continue;
            var rr = raw;
            // negative: what drawing the whole image instead of the part over its content costs
            cases.Add(($"{raw.GetType().Name} '{raw.GameObject.Name}' drawn whole, not only over its content", () => rr.ContentRect = null, () => rr.ContentRect = content));
        }
        foreach (var g in EngineObject.FindObjectsByType<Engine.UI.Graphic>())
        {
            if (!g.IsActiveAndEnabled || g.Color.A <= 0f) continue;
            var gg = g;
            cases.Add(($"{g.GetType().Name} '{g.GameObject.Name}'", () => gg.Enabled = false, () => gg.Enabled = true));
        }
        if (_only is { } only) cases.RemoveAll(c => !c.name.StartsWith("(nothing", StringComparison.Ordinal) && !c.name.Contains(only, StringComparison.Ordinal));
        // each case right after a block of the whole frame: the pair's difference, so a drifting machine cancels out
        var saved = cases.Select(_ => new List<double>()).ToArray();
        var wholeTimes = new List<double>();
        var block1 = new List<double>();
        for (int round = 0; round < rounds; round++)
            for (int i = 0; i < cases.Count; i++)
            {
                double a = BlockMedian(block, block1);
                wholeTimes.AddRange(block1);
                cases[i].off();
                try
                {
                    saved[i].Add(a - BlockMedian(block, block1));
                }
                finally
                {
                    cases[i].on();
                }
            }
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"{width}x{height}: whole frame {F(Median(wholeTimes))} ms; saved by leaving out (median of {rounds} paired blocks, min..max):");
        for (int i = 0; i < cases.Count; i++)
            Console.WriteLine($"  {F(Median(saved[i])),6} ({F(saved[i].Min())}..{F(saved[i].Max())})  {cases[i].name}");
        return 0;
    }

    private static double BlockMedian(int block, List<double> into)
    {
        into.Clear();
        for (int f = 0; f < 3; f++) GameFrame();
        for (int f = 0; f < block; f++)
        {
            GameFrame();
            into.Add(Marks[4]);
        }
        return Median(into);
    }

    private static void Mark(int i)
    {
        if (_finish) Graphics.Finish();
        Marks[i] = Clock.Elapsed.TotalMilliseconds;
    }

    private static void GameFrame()
    {
        Clock.Restart();
        Marks[0] = 0;
        Raylib.BeginDrawing();
        World.Step(1f / 60f);
        Raylib.EndDrawing();
        Marks[4] = Clock.Elapsed.TotalMilliseconds;
    }

    private static void ReplayFrame(BareReplayFloor replay)
    {
        Clock.Restart();
        Marks[0] = 0;
        replay.Frame(() => Mark(1), () => Mark(2));
        Marks[3] = Clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }
}
