using Engine;

namespace VelmoLib;

/// <summary>
/// The event bus: handlers are registered per event name and per listener (the listening scene object,
/// or one shared global key), and events are delivered synchronously to all listeners, to the sender's
/// own scene object only, or to the nearest listening object up the sender's parent chain. Listeners
/// register through an <see cref="EventKey{T}"/>; events go out through their key (allocating nothing) or
/// as a record the sender built (the library's event classes, a trigger area's named events).
/// </summary>
public sealed class Dispatcher : SingletonDontDestroy<Dispatcher>
{
    private static readonly object _GlobalListener = new();

    // event name -> listener key (by identity) -> that listener's combined handler
    private readonly Dictionary<string, Dictionary<object, Delegate?>> _listeners = new(StringComparer.Ordinal);

    private readonly Stack<object[]> _spareSnapshots = new();

    public void add<T>(EventKey<T> key, EventHandler<T> handler) => add(key, _GlobalListener, handler);

    public void add<T>(EventKey<T> key, object listener, EventHandler<T> handler)
    {
        var eventName = key.name;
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

    public void remove<T>(EventKey<T> key, EventHandler<T> handler) => remove(key, _GlobalListener, handler);

    public void remove<T>(EventKey<T> key, object listener, EventHandler<T> handler)
    {
        var eventName = key.name;
        if (!_listeners.TryGetValue(eventName, out var inner)) return;
        if (inner.TryGetValue(listener, out var existing))
        {
            if (existing is null)
                throw new InvalidOperationException("[Dispatcher::remove<TEventData>] multicastHandler is null, cannot operate subtutive operation.");
            var shortened = Delegate.Remove(existing, handler);
            if (shortened is null) inner.Remove(listener);
            else inner[listener] = shortened;
        }
        // an event's map stays when its last listener leaves: listeners that come and go (pooled effects
        // enabled and disabled) reuse it instead of making a new one each time
    }

    /// <summary>
    /// Sends the key's event with the payload, as <see cref="dispatch{T}(object, Event{T}, bool)"/> does,
    /// in the key's reused record: nothing is allocated.
    /// </summary>
    public void dispatch<T>(object sender, EventKey<T> key, T data, bool localPropagation)
    {
        var record = key.rent(data);
        try
        {
            dispatch(sender, record, localPropagation);
        }
        finally
        {
            key.giveBack(record);
        }
    }

    /// <summary>Sends the key's event with the payload, as <see cref="propagate{T}(object, Event{T})"/> does, in the key's reused record.</summary>
    public void propagate<T>(object sender, EventKey<T> key, T data)
    {
        var record = key.rent(data);
        try
        {
            propagate(sender, record);
        }
        finally
        {
            key.giveBack(record);
        }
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
        int count = inner.Count;
        var keys = rentSnapshot(count);
        inner.Keys.CopyTo(keys, 0);
        try
        {
            deliver(inner, keys, count, sender, eventData);
        }
        finally
        {
            giveBackSnapshot(keys, count);
        }
    }

    private static void deliver<T>(Dictionary<object, Delegate?> inner, object[] keys, int count, object sender, Event<T> eventData)
    {
        for (int i = 0; i < count; i++)
        {
            try
            {
                var list = inner[keys[i]];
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

    // The key snapshots of global deliveries, kept for the next ones. A delivery that starts while another
    // is under way (a handler dispatching) takes another snapshot from the stack, or a new one.
    private object[] rentSnapshot(int count)
    {
        if (_spareSnapshots.TryPop(out var spare) && spare.Length >= count) return spare;
        return new object[Math.Max(count, spare is null ? 4 : spare.Length * 2)];
    }

    private void giveBackSnapshot(object[] keys, int count)
    {
        Array.Clear(keys, 0, count); // listener objects are not kept alive by a spare snapshot
        _spareSnapshots.Push(keys);
    }

    private static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message}";

    /// <summary>Whether anything listens to the event name (diagnostics and tests).</summary>
    public bool hasListeners<T>(EventKey<T> key) => _listeners.TryGetValue(key.name, out var inner) && inner.Count > 0;

    /// <summary>How many listener entries the event name has (diagnostics and tests).</summary>
    public int listenerCount<T>(EventKey<T> key) => _listeners.TryGetValue(key.name, out var inner) ? inner.Count : 0;
}
