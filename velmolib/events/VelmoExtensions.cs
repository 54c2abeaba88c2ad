using Engine;

namespace VelmoLib;

/// <summary>
/// The library's extension operations: the event operations of a component (its scene object is the
/// listener), and small setters of interface elements.
/// </summary>
public static partial class VelmoExtensions
{
    public static void addListener<T>(this Component child, EventKey<T> key, EventHandler<T> handler)
    {
        var d = Dispatcher.instance;
        if (d == null) return;
        d.add(key, child.GameObject, handler);
    }

    public static void removeListener<T>(this Component child, EventKey<T> key, EventHandler<T> handler)
    {
        var d = Dispatcher.instance;
        if (d == null) return;
        d.remove(key, child.GameObject, handler);
    }

    /// <summary>Sends the key's event with the payload; allocates nothing.</summary>
    public static void dispatchEvent<T>(this Component child, EventKey<T> key, T data, bool localPropagation = false)
    {
        var d = Dispatcher.instance;
        if (d == null) return;
        d.dispatch(child, key, data, localPropagation);
    }

    public static void dispatchEvent<T>(this Component child, Event<T> e, bool localPropagation = false)
    {
        var d = Dispatcher.instance;
        if (d == null) return;
        d.dispatch(child, e, localPropagation);
    }

    /// <summary>
    /// The search starts at the child's own object and stops at the first one with handlers, which
    /// receive that object's Transform, not child, as sender.
    /// </summary>
    public static void propagateEvent<T>(this Component child, Event<T> e)
    {
        var d = Dispatcher.instance;
        if (d == null) return;
        d.propagate(child, e);
    }

    /// <summary>Sends the key's event with the payload up the parents; allocates nothing.</summary>
    public static void propagateEvent<T>(this Component child, EventKey<T> key, T data)
    {
        var d = Dispatcher.instance;
        if (d == null) return;
        d.propagate(child, key, data);
    }

    public static T GetOrAddComponent<T>(this Component child) where T : Component, new() =>
        child.GetComponent<T>() ?? child.GameObject.AddComponent<T>();
}
