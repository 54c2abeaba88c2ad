/*
 * Pairs an event name with one typed payload; Dispatcher finds handlers by the name and passes
 * them this same instance, so a handler that sets data changes what later handlers read.
 */
namespace VelmoLib;

/// <summary>An event record with a name and one payload value.</summary>
public class Event<T> : IEvent
{
    private string _eventName = "";
    private T _data = default!;

    public Event(string eventName, T data)
    {
        this.eventName = eventName;
        this.data = data;
    }

    public string eventName
    {
        get => _eventName;
        set => _eventName = value;
    }

    public T data
    {
        get => _data;
        set => _data = value;
    }

    public override string ToString() => "Event with type of data " + typeof(T).Name;
}
