using Engine;
using Engine.Platform;

namespace App;

/// <summary>
/// Turns what the desktop window does into the app notifications a phone gives: minimising is the app
/// going to the background (pause, and back: resume); losing or gaining the keyboard focus is told to the
/// application initializer; while the window is minimised or unfocused the social SDK's hide-app callback
/// says the game is hidden (the game clock stands), and shown again when it comes back. That pause is for a
/// person playing: a scripted run (the scripted player, a replay, a benchmark) keeps its clock and plays
/// on whatever the window does, so that several can run side by side and a replay ends where it should.
/// </summary>
public sealed class DesktopWindowEvents(bool scripted = false)
{
    private bool _minimised;
    private bool _focused = true;
    private bool _hidden;

    /// <summary>Call once per frame with the window's state.</summary>
    public void update(bool focused, bool minimised)
    {
        if (minimised != _minimised)
        {
            _minimised = minimised;
            if (!scripted) World.SetPaused(minimised);
        }
        if (focused != _focused)
        {
            _focused = focused;
            EngineObject.FindFirstObjectByType<ApplicationInitializer>()?.OnApplicationFocus(focused);
        }
        bool hidden = !scripted && (minimised || !focused);
        if (hidden != _hidden)
        {
            _hidden = hidden;
            SocialSdk.HideApp(!hidden);
        }
    }
}
