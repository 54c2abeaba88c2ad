namespace VelmoLib;

/// <summary>
/// An event name together with the type of its payload. Listening and dispatching go through keys, so a
/// handler or a payload of the wrong type does not compile. Keys compare by their name: two keys with the
/// same name reach the same listeners, as the names alone did.
/// </summary>
/// <remarks>
/// A key keeps one spare event record for dispatching: a dispatch fills it, hands it to the listeners and
/// takes it back when delivery is over, so sending an event allocates nothing. The record is the
/// listeners' to read while they are called; a listener that needs the payload later keeps
/// <see cref="Event{T}.data"/>, not the record. A dispatch that starts while the spare is out (a listener
/// sending the same event again) gets a record of its own. Like the bus, keys are used on the main thread.
/// </remarks>
public sealed class EventKey<T>
{
    private Event<T>? _spare;

    public EventKey(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>The event name, as it is dispatched and listened to.</summary>
    public string name { get; }

    public override string ToString() => name;

    /// <summary>A record carrying this key's name and the payload, ready to be delivered.</summary>
    internal Event<T> rent(T data)
    {
        var record = _spare;
        if (record is null) return new Event<T>(name, data);
        _spare = null;
        record.eventName = name; // a listener may have renamed it
        record.data = data;
        return record;
    }

    /// <summary>Takes back a record that <see cref="rent"/> gave out, once its delivery is over.</summary>
    internal void giveBack(Event<T> record)
    {
        record.data = default!; // the spare holds on to nothing of the last payload
        _spare = record;
    }
}
