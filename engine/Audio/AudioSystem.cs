namespace Engine.Audio;

/// <summary>Hooks the audio device into the frame loop: voices advance every frame, and a world reset silences them.</summary>
internal static class AudioSystem
{
    private static bool _installed;

    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        World.AddSystem(FramePhase.EarlyUpdate, Step, order: -100);
        World.Resetting += AudioDevice.StopAll;
    }

    private static void Step() => AudioDevice.Update(Time.UnscaledDeltaTime);
}
