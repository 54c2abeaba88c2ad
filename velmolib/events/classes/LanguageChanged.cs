/*
 * Signals a language change, carrying the new language code as an unchecked string payload.
 */
namespace VelmoLib.GenericEvents;

public class LanguageChanged : VelmoLib.Event<string>
{
    public const string EventName = "LanguageChanged";

    public LanguageChanged(string newLanguageCode) : base(EventName, newLanguageCode) { }
}
