namespace Engine.Platform;

/// <summary>
/// The desktop stand-in for the progression-analytics SDK: progression events (a status and an event id)
/// go to the analytics journal as {"sdk": "progression", "status": "Start", "id": "LevelStart0001"}.
/// </summary>
public static class ProgressionAnalytics
{
    public const string SdkName = "progression";

    static ProgressionAnalytics() => World.Resetting += () => IsInitialized = false;

    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    public static void AddProgressionEvent(ProgressionStatus status, string eventId) =>
        AnalyticsJournal.Write(SdkName, json =>
        {
            json.WriteString("status", status.ToString());
            json.WriteString("id", eventId);
        });
}
