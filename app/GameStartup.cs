using Engine;

namespace App;

/// <summary>Builds the first scene of the run.</summary>
public static class GameStartup
{
    /// <summary>Set when the run should end after this frame (for example after --levels levels).</summary>
    public static bool QuitRequested { get; set; }

    public static void Boot(AppOptions options)
    {
        _ = options;
        Scenes.Register("Boot", _ => { });
        Scenes.Load("Boot");
    }
}
