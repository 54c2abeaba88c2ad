using System.Diagnostics.Tracing;
using Engine;
using Raylib = Raylib_cs.Raylib;
using GameScenes;

/// <summary>
/// What the game's frames allocate. Without arguments: the mean bytes a frame on the frame loop's thread
/// over 600 frames of a settled game scene at rest (--from-start: its first 600 frames, the jelly's drop). With --autoplay: the scripted player plays two levels
/// from the start, the way the app runs it, and the figures are given for each stage of the game (--idle:
/// the first 700 frames of a new player's run with nobody playing). Either
/// way with the types the runtime's allocation samples (one about every 100 kB) fell on, most first.
/// Run: dotnet run -c Release --project bench -- --alloc-sample [--from-start | --autoplay | --idle]
/// </summary>
public static class AllocSample
{
    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<(string stage, string type), long> Types = new();
        public string Stage = "";
        public bool On;

        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var key = (Stage, e.Payload![i]?.ToString() ?? "?");
            lock (Types) Types[key] = Types.GetValueOrDefault(key) + 1;
        }
    }

    public static int Run(string[] args)
    {
        BenchWindow.Open(540, 960, "The frames' allocations", "alloc sample");
        Screen.SetSize(540, 960);
        try
        {
            using var sampler = new Sampler();
            var bytes = new Dictionary<string, (long bytes, int frames)>();
            void Count(string stage, long b)
            {
                var (sum, n) = bytes.GetValueOrDefault(stage);
                bytes[stage] = (sum + b, n + 1);
            }
            if (args.Contains("--autoplay") || args.Contains("--idle")) Autoplay(sampler, Count, idle: args.Contains("--idle"));
            else AtRest(sampler, Count, fromStart: args.Contains("--from-start"));
            foreach (var (stage, (sum, n)) in bytes) Console.WriteLine($"{stage}: {sum / n} B/frame over {n} frames");
            foreach (var ((stage, type), count) in sampler.Types.OrderByDescending(k => k.Value).Take(40)) Console.WriteLine($"{count} samples {stage} {type}");
        }
        finally
        {
            BenchWindow.Close();
        }
        return 0;
    }

    private static void AtRest(Sampler sampler, Action<string, long> count, bool fromStart)
    {
        using var game = new GameFrameScene(fromStart ? 0 : 120);
        if (!fromStart)
            for (int f = 0; f < 60; f++) game.Frame();
        sampler.Stage = fromStart ? "the first 600 frames" : "at rest";
        sampler.On = true;
        for (int f = 0; f < 600; f++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            count(sampler.Stage, GC.GetAllocatedBytesForCurrentThread() - a);
        }
        sampler.On = false;
    }

    private static void Autoplay(Sampler sampler, Action<string, long> count, bool idle)
    {
        string folder = Path.Combine(Path.GetTempPath(), "jelly-alloc-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Engine.Storage.DataFolder.Override(folder);
        Time.FixedFrameTime = 0.0166f;
        try
        {
            MainMenuSceneBuilder.register();
            GameSceneBuilder.register();
            Scenes.Load(MainMenuSceneBuilder.SceneName);
            if (!idle) EngineObject.DontDestroyOnLoad(AutoplayBuilder.install(null).GameObject);
            string stage = "MENU";
            int completed = 0;
            var events = VelmoLib.Dispatcher.instance!;
            events.add(Events.LEVEL_LOADED, (_, _) => stage = "LEVEL_START");
            events.add(Events.GAME_MECHANIC_CHANGED, (_, e) => stage = e.data.ToString());
            events.add(Events.LEVEL_COMPLETE, (_, _) => { stage = "LEVEL_COMPLETE"; completed++; });
            for (int frame = 0; completed < 2 && frame < (idle ? 700 : 20000); frame++)
            {
                sampler.Stage = stage;
                sampler.On = frame >= 10;
                long a = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                World.Step(0.0166f);
                Raylib.EndDrawing();
                if (frame >= 10) count(sampler.Stage, GC.GetAllocatedBytesForCurrentThread() - a);
            }
            sampler.On = false;
        }
        finally
        {
            World.Reset();
            Time.FixedFrameTime = null;
            Engine.Storage.DataFolder.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
