using Engine;
using VelmoLib;

namespace GameScenes;

/// <summary>
/// The first scene of a run, "Boot": the save database with the shipped save list, which loads the
/// player's files from the data folder (or creates them) before the game scene is built, and the
/// translation of the run's texts.
/// </summary>
public static class BootSceneBuilder
{
    public const string SceneName = "Boot";

    /// <summary>Registers the boot scene under "Boot".</summary>
    public static void register() => Scenes.Register(SceneName, scene => build(scene));

    public static Database build(Scene scene)
    {
        var database = PersistenceSetup.addDatabase(scene, PersistenceSetup.shippedSaveList());
        Localization.startForRun(() => LocalizationData.loadFolder());
        return database;
    }
}
