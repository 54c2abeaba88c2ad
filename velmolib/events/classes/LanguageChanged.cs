namespace VelmoLib.GenericEvents;

public class LanguageChanged : VelmoLib.Event<string>
{
    public const string EventName = "LanguageChanged";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<string> Key = new(EventName);

    public LanguageChanged(string newLanguageCode) : base(EventName, newLanguageCode) { }
}
