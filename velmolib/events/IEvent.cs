namespace VelmoLib;

/// <summary>An event record: every event carries its name.</summary>
public interface IEvent
{
    string eventName { get; }
}
