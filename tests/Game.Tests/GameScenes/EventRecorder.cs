using Engine;
using VelmoLib;

namespace Game.Tests;

/// <summary>
/// Writes down the events sent to all listeners through the dispatcher, by name, in the order they were
/// sent, with their data and the frame they came in. Listen to each event name with its data type.
/// </summary>
public sealed class EventRecorder
{
    /// <summary>One event as it was heard.</summary>
    public readonly record struct Heard(string name, object? data, int frame);

    private readonly List<Heard> _heard = new();

    /// <summary>Starts recording the named event, whose data has type <typeparamref name="T"/>.</summary>
    public EventRecorder Listen<T>(string eventName)
    {
        Dispatcher.instance!.add<T>(eventName, this, (_, e) => _heard.Add(new Heard(e.eventName, e.data, Time.FrameCount)));
        return this;
    }

    /// <summary>Records the events of the level cycle: levels loaded and completed, the mechanics' turns, progress and the buttons.</summary>
    public EventRecorder ListenToLevelCycle() => this
        .Listen<int>(Events.LEVEL_LOADED)
        .Listen<float>(Events.LEVEL_PROGRESS)
        .Listen<float>(Events.MECHANIC_PROGRESS)
        .Listen<GameMechanics>(Events.GAME_MECHANIC_CHANGED)
        .Listen<GameMechanics>(Events.MECHANIC_READY_TO_COMPLETE)
        .Listen<GameMechanics>(Events.GAME_MECHANIC_COMPLETE)
        .Listen<int>(Events.NEXT_MECHANIC_PRESSED)
        .Listen<object>(Events.UI_NEXT_LEVEL_PRESSED)
        .Listen<int>(Events.LEVEL_COMPLETE);

    /// <summary>Everything heard so far, oldest first.</summary>
    public IReadOnlyList<Heard> All => _heard;

    /// <summary>The names of everything heard so far, oldest first.</summary>
    public IReadOnlyList<string> Names => _heard.Select(h => h.name).ToList();

    public int Count(string eventName) => _heard.Count(h => h.name == eventName);

    /// <summary>The data of every event of that name, oldest first.</summary>
    public IReadOnlyList<T> Data<T>(string eventName) => _heard.Where(h => h.name == eventName).Select(h => (T)h.data!).ToList();

    /// <summary>Forgets what was heard (the recording goes on).</summary>
    public void Clear() => _heard.Clear();
}
