using Engine;

namespace VelmoLib;

/// <summary>
/// The event bus: handlers are registered per event name and per listener (the listening scene object,
/// or one shared global key), and events are delivered synchronously to all listeners, to the sender's
/// own scene object only, or to the nearest listening object up the sender's parent chain.
/// </summary>
public sealed class Dispatcher : SingletonDontDestroy<Dispatcher>
{
    private static readonly object _GlobalListener = new();

    // event name -> listener key (by identity) -> that listener's combined handler
    private readonly Dictionary<string, Dictionary<object, Delegate?>> _listeners = new(StringComparer.Ordinal);

    public void add<T>(string eventName, EventHandler<T> handler) => add(eventName, _GlobalListener, handler);

    public void add<T>(string eventName, object listener, EventHandler<T> handler)
    {
        if (!_listeners.TryGetValue(eventName, out var inner))
        {
            inner = new Dictionary<object, Delegate?>(ReferenceEqualityComparer.Instance) { [listener] = handler };
            _listeners[eventName] = inner;
            return;
        }
        if (inner.TryGetValue(listener, out var existing))
        {
            if (existing is not null && existing is not EventHandler<T>)
                throw new ArgumentException($"[Dispatcher::add<TEventData>] Listener of '{eventName}' holds handlers of another payload type ({existing.GetType().Name}), cannot add {typeof(EventHandler<T>).Name}.");
            inner[listener] = Delegate.Combine(existing, handler);
            return;
        }
        inner[listener] = handler;
    }

    public void remove<T>(string eventName, EventHandler<T> handler) => remove(eventName, _GlobalListener, handler);

    public void remove<T>(string eventName, object listener, EventHandler<T> handler)
    {
        if (!_listeners.TryGetValue(eventName, out var inner)) return;
        if (inner.TryGetValue(listener, out var existing))
        {
            if (existing is null)
                throw new InvalidOperationException("[Dispatcher::remove<TEventData>] multicastHandler is null, cannot operate subtutive operation.");
            var shortened = Delegate.Remove(existing, handler);
            if (shortened is null) inner.Remove(listener);
            else inner[listener] = shortened;
        }
        if (inner.Count == 0) _listeners.Remove(eventName);
    }

    public void dispatch<T>(object sender, Event<T> eventData, bool localPropagation)
    {
        GameObject? target = null;
        if (localPropagation) target = (sender as Component)!.GameObject;
        if (!_listeners.TryGetValue(eventData.eventName, out var inner)) return;

        if (localPropagation)
        {
            if (!inner.TryGetValue(target!, out var local)) return;
            try
            {
                Invoke(local, sender, eventData);
            }
            catch (Exception e)
            {
                Log.Error("[Dispatcher::dispatch] " + Describe(e));
            }
            return;
        }

        // listeners added while delivering are not reached; handler lists are read when their turn comes
        var keys = new object[inner.Count];
        inner.Keys.CopyTo(keys, 0);
        foreach (var key in keys)
        {
            try
            {
                var list = inner[key];
                if (list is not null) // a combined handler always holds at least one call
                    Invoke(list, sender, eventData);
                else
                    Log.Error("[Dispatcher::dispatch] Why try to call multicastDeelgate with zero invocation list?");
            }
            catch (Exception e)
            {
                Log.Error("[Dispatcher::dispatch] " + Describe(e));
            }
        }
    }

    public void propagate<T>(object sender, Event<T> eventData)
    {
        var node = (sender as Component)!.Transform;
        if (node == null) return;
        if (!_listeners.TryGetValue(eventData.eventName, out var inner)) return;
        try
        {
            for (var t = node; t is not null; t = t.Parent)
            {
                if (inner.TryGetValue(t.GameObject, out var list))
                {
                    Invoke(list, t, eventData);
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("[Dispatcher::propagate] " + Describe(e));
        }
    }

    private static void Invoke<T>(Delegate? list, object sender, Event<T> eventData)
    {
        if (list is EventHandler<T> h) h(sender, eventData);
        else throw new InvalidCastException($"Handlers of type {list?.GetType().Name ?? "null"} cannot receive {eventData}");
    }

    private static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message}";

    /// <summary>Whether anything listens to the event name (diagnostics and tests).</summary>
    public bool hasListeners(string eventName) => _listeners.ContainsKey(eventName);

    /// <summary>How many listener entries the event name has (diagnostics and tests).</summary>
    public int listenerCount(string eventName) => _listeners.TryGetValue(eventName, out var inner) ? inner.Count : 0;
}
