using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// The game's frame against its floors, in one run and one window per size: the game scene, a bare
/// program replaying the same draws with the game's own shaders and textures (<see cref="BareReplayFloor"/>
/// with the game's look, the honest floor; the same replay with one lit shader for every mesh is kept
/// beside it, the floor this table gave first), one lit sphere of
/// the jelly's size, and a bare clear-and-swap take turns in short blocks of frames (so a
/// machine that speeds up or slows down weighs on all of them alike), then the medians and the
/// game/floor ratios are printed, with the game's p99 against its own median. A last block draws the
/// same game with the jelly's renderer switched off: the difference of the two medians is what drawing
/// the jelly costs. Three more draw the jelly with one part of its look left out (the dye's cubic filter,
/// the gel's light through the body, the clear coat): what each saves is what that part costs. A last
/// one copies the scene behind the jelly for its shader (what a graphics card does): what that adds is its cost here.
/// Run: dotnet run -c Release --project bench -- --ratios [WxH ...] [--rounds N] [--block N]
/// </summary>
public static class FrameRatios
{
    public static int Run(string[] args)
    {
        var sizes = new List<(int w, int h)>();
        int rounds = 10, block = 40;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--block" && i + 1 < args.Length) block = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--shots" && i + 1 < args.Length) _shots = args[++i];
            else if (args[i].Split('x') is [var w, var h]) sizes.Add((int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture)));
            else
            {
                Console.Error.WriteLine($"--ratios: unknown argument '{args[i]}'");
                return 2;
            }
        }
        if (sizes.Count == 0) sizes.AddRange([(540, 960), (1080, 1920)]);

        Console.WriteLine("| size | clear p50 ms | sphere p50 ms | replay p50 ms | game p50 ms | game p95 ms | game p99 ms | game max ms | game/replay | game/sphere | game/clear | game p99/p50 | no-jelly p50 ms | jelly draw ms | cubic dye filter ms | gel ms | clear coat ms | scene copy ms | lit replay p50 ms | game/lit replay |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (w, h) in sizes) Console.WriteLine(Measure(w, h, rounds, block));
        return 0;
    }

    // a folder for one picture of every scene's frame (to see that the floors draw what the game draws)
    private static string? _shots;

    /// <summary>Saves one frame of the scene (those that support it), to see that the floors draw what the game draws.</summary>
    private static void Shoot(IFrameScene scene, int width, string suffix = "")
    {
        if (_shots is null) return;
        FrameShot.Path = System.IO.Path.Combine(_shots, $"{scene.Name.Replace(' ', '-').Replace('+', '-')}-{width}{suffix}.png");
        scene.Frame();
        FrameShot.Path = null;
    }

    private static string Measure(int width, int height, int rounds, int block)
    {
        BenchWindow.Open(width, height, "The frame ratios", "frame ratios");
        Screen.SetSize(width, height);
        try
        {
            using var game = new GameFrameScene();
            using var sphere = game.MatchingSphere();
            using var clear = new ClearAndSwapFloor();
            using var replay = new BareReplayFloor(gameLook: true);
            using var litReplay = new BareReplayFloor();
            var (meshes, blended, rectangles) = replay.Counts;
            Console.Error.WriteLine($"{width}x{height}: the replay draws {meshes} meshes ({blended} blended) and {rectangles} interface rectangles");
            using var noJelly = new WithoutJelly(game);
            using var plainDye = new WithoutLookPart(game, 1, "game, the dye unfiltered");
            using var noGel = new WithoutLookPart(game, 2, "game without the gel");
            using var noCoat = new WithoutLookPart(game, 4, "game without the clear coat");
            using var copied = new WithSceneCopied(game);
            // the two replays leave raylib's state so that a bare sphere drawn right after them (the clear
            // between does not mend it) shows nothing: a game frame always comes between them and the sphere
            IFrameScene[] scenes = [clear, sphere, replay, litReplay, game, noJelly, plainDye, noGel, noCoat, copied];
            var times = scenes.Select(_ => new List<double>()).ToArray();
            var clock = new Stopwatch();
            foreach (var s in scenes)
            {
                for (int f = 0; f < 10; f++) s.Frame(); // warm: first uploads and compiles are not measured
                Shoot(s, width);
            }
            // each scene once more after the last: what one leaves in the device's state must not change another's picture
            foreach (var s in scenes) Shoot(s, width, "-again");
            for (int r = 0; r < rounds; r++)
                for (int i = 0; i < scenes.Length; i++)
                {
                    scenes[i].Frame(); // the first frame after a switch pays for the other scene's leftovers
                    for (int f = 0; f < block; f++)
                    {
                        clock.Restart();
                        scenes[i].Frame();
                        times[i].Add(clock.Elapsed.TotalMilliseconds);
                    }
                }
            var c = Percentiles(times[0]);
            var s1 = Percentiles(times[1]);
            var rp = Percentiles(times[2]);
            var lr = Percentiles(times[3]);
            var g = Percentiles(times[4]);
            var nj = Percentiles(times[5]);
            var pd = Percentiles(times[6]);
            var ng = Percentiles(times[7]);
            var nc = Percentiles(times[8]);
            var sc = Percentiles(times[9]);
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            return $"| {width}x{height} | {F(c.p50)} | {F(s1.p50)} | {F(rp.p50)} | {F(g.p50)} | {F(g.p95)} | {F(g.p99)} | {F(g.max)} | {F(g.p50 / rp.p50)} | {F(g.p50 / s1.p50)} | {F(g.p50 / c.p50)} | {F(g.p99 / g.p50)} | {F(nj.p50)} | {F(g.p50 - nj.p50)} | {F(g.p50 - pd.p50)} | {F(g.p50 - ng.p50)} | {F(g.p50 - nc.p50)} | {F(sc.p50 - g.p50)} | {F(lr.p50)} | {F(g.p50 / lr.p50)} |";
        }
        finally
        {
            BenchWindow.Close();
        }
    }

    /// <summary>Nearest-rank percentiles of frame times in ms.</summary>
    public static (double p50, double p95, double p99, double max) Percentiles(List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];
        return (P(0.5), P(0.95), P(0.99), sorted[^1]);
    }

    /// <summary>The game's frame with the jelly's renderer off for that frame only (everything else as the game draws it).</summary>
    private sealed class WithoutJelly(GameFrameScene game) : IFrameScene
    {
        public string Name => "game without the jelly";

        public void Frame()
        {
            var r = game.Parts.set.jellyRenderer;
            r.Enabled = false;
            try
            {
                game.Frame();
            }
            finally
            {
                r.Enabled = true;
            }
        }

        public void Dispose()
        {
        }
    }

    /// <summary>The game's frame with one part of the jelly's look left out for that frame only (the jelly shader's "_LookCut").</summary>
    private sealed class WithoutLookPart(GameFrameScene game, int part, string name) : IFrameScene
    {
        public string Name => name;

        public void Frame()
        {
            var material = game.Parts.set.jellyRenderer.SharedMaterial!;
            material.SetFloat("_LookCut", part);
            try
            {
                game.Frame();
            }
            finally
            {
                material.SetFloat("_LookCut", 0f);
            }
        }

        public void Dispose()
        {
        }
    }

    /// <summary>The game's frame with the scene behind the jelly copied for its shader, for that frame only.</summary>
    private sealed class WithSceneCopied(GameFrameScene game) : IFrameScene
    {
        public string Name => "game with the scene copied";

        public void Frame()
        {
            bool was = SceneBehind.Enabled;
            SceneBehind.Enabled = true;
            try
            {
                game.Frame();
            }
            finally
            {
                SceneBehind.Enabled = was;
            }
        }

        public void Dispose()
        {
        }
    }
}
