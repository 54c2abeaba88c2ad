using Engine;
using VelmoLib;

namespace Game.Tests;

/// <summary>
/// Writes down the events sent to all listeners through the dispatcher, by name, in the order they were
/// sent, with their data and the frame they came in.
/// </summary>
public sealed class EventRecorder
{
    /// <summary>One event as it was heard.</summary>
    public readonly record struct Heard(string name, object? data, int frame);

    private readonly List<Heard> _heard = new();
    private readonly List<Action> _stops = new();

    /// <summary>Starts recording the key's event.</summary>
    public EventRecorder Listen<T>(EventKey<T> key)
    {
        VelmoLib.EventHandler<T> handler = (_, e) => _heard.Add(new Heard(e.eventName, e.data, Time.FrameCount));
        Dispatcher.instance!.add(key, this, handler);
        _stops.Add(() => Dispatcher.instance?.remove(key, this, handler));
        return this;
    }

    /// <summary>
    /// Stops listening (what was heard stays): a test that measures what the game's frames allocate stops
    /// the recorder first, which boxes every payload it writes down.
    /// </summary>
    public void Stop()
    {
        foreach (var stop in _stops) stop();
        _stops.Clear();
    }

    /// <summary>Records the events of the level cycle: levels loaded and completed, the mechanics' turns, progress and the buttons.</summary>
    public EventRecorder ListenToLevelCycle() => this
        .Listen(Events.LEVEL_LOADED)
        .Listen(Events.LEVEL_PROGRESS)
        .Listen(Events.MECHANIC_PROGRESS)
        .Listen(Events.GAME_MECHANIC_CHANGED)
        .Listen(Events.MECHANIC_READY_TO_COMPLETE)
        .Listen(Events.GAME_MECHANIC_COMPLETE)
        .Listen(Events.NEXT_MECHANIC_PRESSED)
        .Listen(Events.UI_NEXT_LEVEL_PRESSED)
        .Listen(Events.LEVEL_COMPLETE);

    /// <summary>Everything heard so far, oldest first.</summary>
    public IReadOnlyList<Heard> All => _heard;

    /// <summary>The names of everything heard so far, oldest first.</summary>
    public IReadOnlyList<string> Names => _heard.Select(h => h.name).ToList();

    public int Count<T>(EventKey<T> key) => _heard.Count(h => h.name == key.name);

    /// <summary>The data of every event of the key, oldest first.</summary>
    public IReadOnlyList<T> Data<T>(EventKey<T> key) => _heard.Where(h => h.name == key.name).Select(h => (T)h.data!).ToList();

    /// <summary>Forgets what was heard (the recording goes on).</summary>
    public void Clear() => _heard.Clear();
}
