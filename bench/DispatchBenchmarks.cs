/*
 * Registers one handler per listening object on a fresh world, then measures a separate sender
 * dispatching the same event object over and over.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using VelmoLib;

/// <summary>Global dispatch of one event to 1 and to 10 listening scene objects.</summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    [Params(1, 10)]
    public int Listeners;

    private Component _sender = null!;
    private Event<int> _event = null!;
    private int _received;

    private sealed class Probe : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false;
        for (int i = 0; i < Listeners; i++)
        {
            var listener = new GameObject("listener " + i).AddComponent<Probe>();
            listener.addListener<int>("BENCH_EVENT", onEvent);
        }
        _sender = new GameObject("sender").AddComponent<Probe>();
        // Built once here, so the measurement leaves out its creation; the name must match the one
        // the listeners registered.
        _event = new Event<int>("BENCH_EVENT", 1);
    }

    /// <summary>
    /// Adds the event's data, 1, so 10 listeners raise the sum by 10 per dispatch.
    /// </summary>
    private void onEvent(object sender, Event<int> e) => _received += e.data;

    [Benchmark]
    public void GlobalDispatch() => _sender.dispatchEvent(_event, false);
}
