using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

/// <summary>
/// The tween facility under load: one frame with 1000 moves of 1000 objects playing, the same with 1000
/// shakes (both loop endlessly, so however many frames the benchmark runs, all 1000 keep playing), and
/// creating then killing 1000 moves.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private Transform[] _transforms = null!;

    [GlobalSetup(Targets = new[] { nameof(FrameWith1000Moves) })]
    public void SetupMoves()
    {
        Build();
        for (int i = 0; i < Count; i++)
            _transforms[i].DOMove(new Vector3(i, 5, 0), 1f + i * 0.001f).SetLoops(-1, LoopType.Yoyo);
        Warm();
    }

    [GlobalSetup(Targets = new[] { nameof(FrameWith1000Shakes) })]
    public void SetupShakes()
    {
        Build();
        for (int i = 0; i < Count; i++) _transforms[i].DOShakePosition(2f, 0.2f, 10, 90f, false, true).SetLoops(-1);
        Warm();
    }

    [GlobalSetup(Targets = new[] { nameof(Create1000MovesAndKillThem) })]
    public void SetupCreate() => Build();

    private void Build()
    {
        World.Reset();
        Log.WriteToConsole = false;
        _transforms = new Transform[Count];
        for (int i = 0; i < Count; i++) _transforms[i] = new GameObject("mover " + i).Transform;
    }

    private static void Warm()
    {
        World.Step(3, 1f / 60f);
        if (Tweens.ActiveCount != Count) throw new InvalidOperationException($"{Tweens.ActiveCount} tweens are playing, not {Count}");
    }

    [Benchmark]
    public void FrameWith1000Moves() => World.Step(1f / 60f);

    [Benchmark]
    public void FrameWith1000Shakes() => World.Step(1f / 60f);

    [Benchmark]
    public int Create1000MovesAndKillThem()
    {
        for (int i = 0; i < Count; i++) _transforms[i].DOMove(new Vector3(i, 1, 0), 1f);
        int killed = Tweens.KillAll();
        World.Step(1f / 60f); // drops the killed ones from the list
        return killed;
    }
}
