/*
 * Runs the game's boot inside the test process and checks what it sets up and what a world reset
 * takes back. The tests pass parsed flags to GameStartup.Boot, drive the scenes by stepping frames
 * or dispatching level events, and read the outcome from static state such as World and
 * GameStartup. Where ReadAhead is used it comes before Boot, because the menu's load uses up the
 * prefetched files.
 */
using App;
using Engine;
using TestSupport;
using GameScenes;
using VelmoLib;

namespace App.Tests;

public class StartupTests : DataFolderTest
{
    [Fact]
    public void The_first_scenes_hold_the_saves_and_the_game_and_levels_end_the_run()
    {
        GameStartup.Boot(AppOptions.Parse(new[] { "--levels", "2" }));
        // a first-time player goes on from the menu scene into the game scene, loaded in the background
        for (int i = 0; i < 600 && LevelManager.instance is null; i++)
        {
            // The game scene loads in the background, so quick frames alone could run out before
            // it is ready; the 1 ms sleep gives the loader real time and the 600 rounds bound the
            // wait.
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(File.Exists(SaveFile("DataSO_0.sdata")));
        Assert.NotNull(LevelManager.instance);
        Assert.NotNull(GameDataManager.instance);
        var sender = new GameObject("sender").Transform;
        sender.dispatchEvent(Events.LEVEL_COMPLETE, 0, false);
        Assert.False(World.QuitRequested);
        // With --levels 2 the first completed level leaves the run going and only this second one
        // asks it to quit.
        sender.dispatchEvent(Events.LEVEL_COMPLETE, 1, false);
        Assert.True(World.QuitRequested);
    }

    [Fact]
    public void What_a_run_sets_for_its_whole_length_goes_back_with_the_worlds_reset()
    {
        GameStartup.Boot(AppOptions.Parse(new[] { "--autoplay", "--bench" }));
        // A fixed clock makes the timestamp below exact and lets the last assertion show that the
        // reset put the real clock back.
        VelmoLib.Utility.Utils.now = () => DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        new GameObject("sender").Transform.dispatchEvent(Events.LEVEL_LOADED, 0, false);
        World.RequestQuit();
        Assert.Equal(("LEVEL_START", false, 1_800_000_000L, true),
            (GameStartup.Stage, LearntHints.showHints, VelmoLib.Utility.Utils.timestamp(), World.QuitRequested));

        World.Reset();
        Assert.Equal(("MENU", true, false), (GameStartup.Stage, LearntHints.showHints, World.QuitRequested));
        Assert.InRange(VelmoLib.Utility.Utils.timestamp(), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
    }

    [Fact]
    public void The_first_scenes_are_read_ahead_and_the_menu_built_at_boot_takes_those_reads()
    {
        // a returning player with a photo in the gallery: the menu reads it before it is built
        Directory.CreateDirectory(PhotoAlbum.folder);
        // The copied heightmap has a known size, so a matching size on Polaroid 1 tells that the
        // menu really loaded this picture.
        File.Copy(Assets.PathOf(MainMenuSceneBuilder.HeightmapFile), PhotoAlbum.pathOf(2));
        GameStartup.ReadAhead();
        Assert.True(Scenes.IsPrefetched(MainMenuSceneBuilder.SceneName), "the menu's files are not read ahead");
        Assert.True(Scenes.IsPrefetched(GameSceneBuilder.SceneName), "the game's files are not read ahead");

        GameStartup.Boot(AppOptions.Parse([]));
        Assert.False(Scenes.IsPrefetched(MainMenuSceneBuilder.SceneName), "the menu's load read its files again");
        var photo = GameObject.Find("Polaroid 1")?.GetComponentInChildren<Engine.UI.RawImage>()?.Texture;
        var heightmap = Texture2D.Load(Assets.PathOf(MainMenuSceneBuilder.HeightmapFile))!;
        Assert.Equal((heightmap.Width, heightmap.Height), (photo?.Width, photo?.Height));
        Assert.Empty(Logs.Errors);
    }
}
