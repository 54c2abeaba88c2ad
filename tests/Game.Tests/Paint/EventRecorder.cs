/*
 * Lets a test collect an event's payloads: Listen makes the object, OnEnable subscribes onEvent,
 * which appends to seen, and OnDisable unsubscribes.
 */
using Engine;
using VelmoLib;

namespace Game.Tests.Paint;

/// <summary>Records the payloads of one event name from the moment it is made.</summary>
public sealed class EventRecorder<T> : Behaviour
{
    public string eventName = "";
    public readonly List<T> seen = new();

    public static EventRecorder<T> Listen(string eventName)
    {
        var go = new GameObject("recorder " + eventName);
        // Held inactive until eventName is set, because OnEnable subscribes under whatever name
        // the field holds then.
        go.SetActive(false);
        var r = go.AddComponent<EventRecorder<T>>();
        r.eventName = eventName;
        go.SetActive(true);
        return r;
    }

    protected override void OnEnable() => this.addListener<T>(eventName, onEvent);

    protected override void OnDisable() => this.removeListener<T>(eventName, onEvent);

    private void onEvent(object sender, Event<T> e) => seen.Add(e.data);
}
