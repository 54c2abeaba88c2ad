using Engine;
using Engine.Storage;

/// <summary>
/// Which first-time hints the player has learnt, kept with the settings in the data folder's key-value
/// store ("prefs.json", written atomically at every change): one entry "FirstTimeHint_KIND" set to 1 per
/// learnt gesture. A folder from before the hints existed has no entries, so every hint is still to learn.
/// </summary>
public static class LearntHints
{
    public const string KeyPrefix = "FirstTimeHint_";

    /// <summary>
    /// Whether hints are shown in this run at all. The app turns them off for runs whose input is scripted
    /// or recorded for an exact playback (--autoplay, --replay, --record): the scripted player needs no
    /// hint and must not mark the player's hints learnt, and a replay must end on the same frame and the
    /// same files as its recording whatever the folder it plays in has learnt.
    /// </summary>
    public static bool showHints = true;

    static LearntHints() => World.Resetting += () => showHints = true;

    public static string keyOf(FirstTimeHint hint) => KeyPrefix + hint;

    public static bool isLearnt(FirstTimeHint hint, KeyValueStore? store = null) => (store ?? KeyValueStore.Default).GetInt(keyOf(hint)) != 0;

    /// <summary>Marks a gesture learnt; the store writes its file at once.</summary>
    public static void learn(FirstTimeHint hint, KeyValueStore? store = null)
    {
        var s = store ?? KeyValueStore.Default;
        if (s.GetInt(keyOf(hint)) != 0) return;
        try
        {
            s.SetInt(keyOf(hint), 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the hint stays learnt for this run; the next run shows it once more
            Engine.Log.Warning($"[LearntHints::learn] The learnt hint {hint} could not be kept in '{s.FilePath}': {e.Message}");
        }
    }
}
