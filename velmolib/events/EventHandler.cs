namespace VelmoLib;

/// <summary>
/// A listener's callback. Two handlers built from the same target and method are equal, so a component
/// can remove a handler by building it again; a combined handler calls its parts in order.
/// </summary>
public delegate void EventHandler<T>(object sender, Event<T> eventData);
