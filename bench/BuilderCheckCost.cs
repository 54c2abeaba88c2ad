using GameScenes;
using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// What the start-up check of the collaborators that builders owe their behaviours costs on the shipped
/// game scene, headless: the scene is built over the boot scene's save database (a fresh data folder) and,
/// before its first frame, every behaviour of the world is checked as its start would check it: once
/// cold (the first look at each type reads its fields and their nullability, as in a fresh run) and then
/// warm (the types known, only the fields read; the median of many passes, as on every later level load).
/// Run in a fresh process: dotnet run -c Release --project bench -- --builder-check
/// </summary>
public static class BuilderCheckCost
{
    public static int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "jelly-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            Log.WriteToConsole = false;
            Engine.Storage.DataFolder.Override(data);
            World.Reset();
            BootSceneBuilder.register();
            Scenes.Load(BootSceneBuilder.SceneName);
            var clock = Stopwatch.StartNew();
            Scenes.Register(GameSceneBuilder.SceneName, scene => GameSceneBuilder.build(scene));
            Scenes.Load(GameSceneBuilder.SceneName);
            double build = clock.Elapsed.TotalMilliseconds;
            var all = World.FindAll<Behaviour>(includeInactive: true);
            int missing = 0;
            clock.Restart();
            foreach (var b in all)
                if (BuilderFields.FirstMissing(b) is not null) missing++;
            double cold = clock.Elapsed.TotalMilliseconds;
            var warm = new List<double>();
            for (int i = 0; i < 200; i++)
            {
                clock.Restart();
                foreach (var b in all) BuilderFields.FirstMissing(b);
                warm.Add(clock.Elapsed.TotalMilliseconds);
            }
            warm.Sort();
            int types = all.Select(b => b.GetType()).Distinct().Count();
            int fields = all.Sum(b => BuilderFields.Of(b.GetType()).Length);
            string F(double x) => x.ToString("0.000", CultureInfo.InvariantCulture);
            Console.WriteLine($"game scene: built in {F(build)} ms (first build of the process); {all.Count} behaviours of {types} types, {fields} fields checked, {missing} missing; check cold {F(cold)} ms, warm p50 {F(warm[warm.Count / 2])} ms (p95 {F(warm[warm.Count * 95 / 100])} ms)");
            return missing == 0 ? 0 : 1;
        }
        finally
        {
            World.Reset();
            Engine.Storage.DataFolder.Override(null);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { /* a temporary folder left behind is harmless */ }
        }
    }
}
