using System.Diagnostics.Tracing;
using Engine;

/// <summary>
/// What the game's frame at rest allocates: the mean bytes a frame on the frame loop's thread over 600
/// frames of a settled game scene, and the types the runtime's allocation samples (one about every 100 kB)
/// fell on, most first. Run: dotnet run -c Release --project bench -- --alloc-sample
/// </summary>
public static class AllocSample
{
    private sealed class L : EventListener
    {
        public readonly Dictionary<string, long> Types = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var t = e.Payload![i]?.ToString() ?? "?";
            lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
        }
    }

    public static int Run(string[] args)
    {
        BenchWindow.Open(540, 960, "alloc", "alloc");
        Screen.SetSize(540, 960);
        using var game = new GameFrameScene();
        using var l = new L();
        for (int f = 0; f < 60; f++) game.Frame();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        l.On = true;
        int n = 600;
        for (int f = 0; f < n; f++) game.Frame();
        l.On = false;
        Console.WriteLine($"at rest: {(GC.GetAllocatedBytesForCurrentThread() - a0) / n} B/frame");
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"{kv.Value} {kv.Key}");
        BenchWindow.Close();
        return 0;
    }
}
