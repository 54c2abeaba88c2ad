/*
 * Checks through a real HapticManager that a record's disableHaptic flag decides whether a
 * feedback call reaches the vibrator.
 */
using Engine;
using Engine.Platform;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Haptics;

public class DataSOHapticSettingsTests : EngineTest
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_players_haptics_switch_in_the_progress_record_decides(bool disableHaptic, int played)
    {
        var record = new DataSO { disableHaptic = disableHaptic };
        var manager = new GameObject("HapticManager").AddComponent<HapticManager>();
        // The settings wrap the record, so the manager reads the switch from it; a blocked call
        // must also leave no entry in _lastFeedbacks.
        manager.settings = new DataSOHapticSettings(record);
        HapticManager.Feedback(HapticFeedbackType.FeedbackLight);
        Assert.Equal(played, AndroidBridge.Vibrator.Played.Count());
        Assert.Equal(played, manager._lastFeedbacks.Count);
    }
}
