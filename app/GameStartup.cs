using Engine;

namespace App;

/// <summary>Builds the first scenes of the run: the save database, which loads or creates the player's files, then the game scene.</summary>
public static class GameStartup
{
    public const string BootScene = "Boot";

    /// <summary>Set when the run should end after this frame (for example after --levels levels).</summary>
    public static bool QuitRequested { get; set; }

    public static void Boot(AppOptions options)
    {
        if (options.Levels is { } levels) quitAfterLevels(levels);
        Scenes.Register(BootScene, scene => PersistenceSetup.addDatabase(scene, PersistenceSetup.shippedSaveList()));
        Scenes.Load(BootScene);
        GameSceneBuilder.register();
        Scenes.Load(GameSceneBuilder.SceneName);
        // the scripted player plays through the window's pointer path, keeping the window's keys
        if (options.Autoplay) AutoplayBuilder.install(Input.Source);
    }

    /// <summary>Ends the run once the given number of levels were completed (--levels).</summary>
    private static void quitAfterLevels(int levels)
    {
        int completed = 0;
        VelmoLib.Dispatcher.instance!.add<int>(VelmoLib.Events.LEVEL_COMPLETE, (_, _) =>
        {
            if (++completed >= levels) QuitRequested = true;
        });
    }
}
