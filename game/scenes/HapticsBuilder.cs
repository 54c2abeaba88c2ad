using Engine;
using VelmoLib;

namespace GameScenes;

/// <summary>The game scene's haptic manager, which obeys the player's saved vibration switch.</summary>
public static class HapticsBuilder
{
    public static HapticManager build(Scene scene)
    {
        var go = new GameObject("Haptics", scene);
        go.SetActive(false);
        var haptics = go.AddComponent<HapticManager>();
        haptics.settings = new DataSOHapticSettings(PersistenceSetup.dataSO);
        go.SetActive(true);
        return haptics;
    }
}
