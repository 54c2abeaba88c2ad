using Engine;
using GameScenes;

namespace App;

/// <summary>
/// Starts the run: registers the scenes and loads the first one, the main menu, which holds the managers
/// of the whole run (save database, application initializer, transition agent, scene manager). A player
/// on level 1 goes straight on into the game scene; a returning player sees the menu.
/// </summary>
public static class GameStartup
{
    private const string FirstStage = "MENU";

    static GameStartup() => World.Resetting += () =>
    {
        Stage = FirstStage;
        _levelLoaded = false;
    };

    /// <summary>The stage the game is in, for --bench's figures: "MENU", "LEVEL_START", a mechanic's name, "LEVEL_COMPLETE".</summary>
    public static string Stage { get; private set; } = FirstStage;

    private static bool _levelLoaded;

    /// <summary>Whether a level was put on the plate since the last ask (--bench names those frames).</summary>
    public static bool TakeLevelLoaded()
    {
        bool loaded = _levelLoaded;
        _levelLoaded = false;
        return loaded;
    }

    /// <summary>
    /// Starts reading the first scenes' files on workers, to be called before the window opens: the menu's
    /// (its table's height map, the photos of the gallery, the kept jelly) and the game's (levels, tuning,
    /// sounds). They are read and decoded while the window check runs and the window opens, and the first
    /// load of each scene, the menu's in <see cref="Boot"/>, takes these reads instead of making its own.
    /// </summary>
    public static void ReadAhead()
    {
        MainMenuSceneBuilder.register();
        GameSceneBuilder.register();
        Scenes.Prefetch(MainMenuSceneBuilder.SceneName);
        Scenes.Prefetch(GameSceneBuilder.SceneName);
    }

    public static void Boot(AppOptions options)
    {
        // a scripted or recorded run shows no first-time hints and learns none
        LearntHints.showHints = !options.Autoplay && options.ReplayPath is null && options.RecordPath is null;
        // every scene's texts, the menu's first, are looked up in the run's translation
        Localization.startForRun(() => LocalizationData.loadFolder());
        MainMenuSceneBuilder.register();
        GameSceneBuilder.register();
        Scenes.Load(MainMenuSceneBuilder.SceneName);
        if (options.Levels is { } levels) quitAfterLevels(levels);
        if (options.Bench) followStages();
        // the scripted player plays through the window's pointer path, keeping the window's keys; it lives
        // for the whole run, from the menu (where it presses Play) into the game
        if (options.Autoplay) EngineObject.DontDestroyOnLoad(AutoplayBuilder.install(Input.Source).GameObject);
    }

    /// <summary>Ends the run cleanly: the player's files are saved, then every object gets its quit notification and is destroyed.</summary>
    public static void Shutdown()
    {
        if (!World.IsQuitting) EngineObject.FindFirstObjectByType<VelmoLib.Database>()?.saveGame();
        World.Quit();
    }

    private static void followStages()
    {
        var events = VelmoLib.Dispatcher.instance!;
        events.add(Events.LEVEL_LOADED, (_, _) =>
        {
            Stage = "LEVEL_START";
            _levelLoaded = true;
        });
        events.add(Events.GAME_MECHANIC_CHANGED, (_, e) => Stage = e.data.ToString());
        events.add(Events.LEVEL_COMPLETE, (_, _) => Stage = "LEVEL_COMPLETE");
    }

    /// <summary>Ends the run once the given number of levels were completed (--levels).</summary>
    private static void quitAfterLevels(int levels)
    {
        int completed = 0;
        VelmoLib.Dispatcher.instance!.add(Events.LEVEL_COMPLETE, (_, _) =>
        {
            if (++completed >= levels) World.RequestQuit();
        });
    }
}
