/*
 * Setup fills an empty world with listening objects and one separate sender, and each benchmark
 * then sends a single event from that sender, so the two timings differ only in how the event is
 * supplied.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using VelmoLib;

/// <summary>Global dispatch of one event to 1 and to 10 listening scene objects: through its key, and as a record built beforehand.</summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    [Params(1, 10)]
    public int Listeners;

    private Component _sender = null!;
    private static readonly EventKey<int> BenchEvent = new("BENCH_EVENT");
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
            listener.addListener(BenchEvent, onEvent);
        }
        _sender = new GameObject("sender").AddComponent<Probe>();
        // Built once here, outside the timed methods, with the same name and payload as the keyed
        // dispatch.
        _event = new Event<int>("BENCH_EVENT", 1);
    }

    /// <summary>
    /// Shared by all listeners: with payload 1, ten listeners reached by one dispatch add 10.
    /// </summary>
    private void onEvent(object sender, Event<int> e) => _received += e.data;

    [Benchmark]
    public void GlobalDispatch() => _sender.dispatchEvent(BenchEvent, 1, false);

    [Benchmark]
    public void GlobalDispatchOfARecord() => _sender.dispatchEvent(_event, false);
}
