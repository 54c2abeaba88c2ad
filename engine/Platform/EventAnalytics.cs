namespace Engine.Platform;

/// <summary>
/// The desktop stand-in for the event-analytics SDK: named events with parameters are buffered and
/// reach the analytics journal, one line each, {"sdk": "events", "name": …, "parameters": {…}} with the
/// parameters in their order, when the buffer is sent.
/// </summary>
public static class EventAnalytics
{
    public const string SdkName = "events";

    private static readonly List<(string name, KeyValuePair<string, object?>[] parameters)> _buffer = new();

    static EventAnalytics() => World.Resetting += () =>
    {
        _buffer.Clear();
        IsActivated = false;
    };

    public static bool IsActivated { get; private set; }

    /// <summary>Reports waiting for <see cref="SendEventsBuffer"/>.</summary>
    public static int BufferedCount => _buffer.Count;

    public static void Activate() => IsActivated = true;

    public static void ReportEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters) =>
        _buffer.Add((name, parameters.ToArray()));

    public static void SendEventsBuffer()
    {
        var pending = _buffer.ToArray();
        _buffer.Clear();
        foreach (var (name, parameters) in pending)
            AnalyticsJournal.Write(SdkName, json =>
            {
                json.WriteString("name", name);
                json.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    json.WritePropertyName(key);
                    AnalyticsJournal.WriteValue(json, value);
                }
                json.WriteEndObject();
            });
    }
}
