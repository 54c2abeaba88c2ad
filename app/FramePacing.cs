using Engine;
using Raylib_cs;

namespace App;

/// <summary>
/// Paces the frame loop by the game's own settings: the frame cap is <see cref="Screen.TargetFrameRate"/>
/// (the game's start-up sets 60; none set means the desktop's 60), vertical sync is on while
/// <see cref="Screen.VSyncCount"/> is above 0. A --bench run measures what a frame costs, so it runs
/// with neither. The settings are read every frame and handed to the window only when they change.
/// </summary>
public sealed class FramePacing
{
    /// <summary>The cap of a run whose game set none.</summary>
    public const int DefaultFrameRate = 60;

    private readonly bool _bench;
    private readonly Action<int> _setFrameCap;
    private readonly Action<bool> _setVSync;
    private (int cap, bool vsync)? _applied;

    public FramePacing(bool bench, Action<int>? setFrameCap = null, Action<bool>? setVSync = null)
    {
        _bench = bench;
        _setFrameCap = setFrameCap ?? Raylib.SetTargetFPS;
        _setVSync = setVSync ?? SetWindowVSync;
    }

    /// <summary>The frame cap (0: none) and vertical sync for the game's settings.</summary>
    public static (int cap, bool vsync) For(int targetFrameRate, int vSyncCount, bool bench) =>
        bench ? (0, false) : (targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate, vSyncCount > 0);

    /// <summary>Hands the current settings to the window when they differ from what it was last given.</summary>
    public void Update()
    {
        var wanted = For(Screen.TargetFrameRate, Screen.VSyncCount, _bench);
        if (_applied == wanted) return;
        if (_applied?.vsync != wanted.vsync) _setVSync(wanted.vsync);
        if (_applied?.cap != wanted.cap) _setFrameCap(wanted.cap);
        _applied = wanted;
    }

    private static void SetWindowVSync(bool on)
    {
        // the window library swaps on every vertical blank while this state is set
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
