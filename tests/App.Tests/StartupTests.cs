using App;
using Engine;
using TestSupport;
using VelmoLib;

namespace App.Tests;

public class StartupTests : DataFolderTest
{
    [Fact]
    public void The_first_scenes_hold_the_saves_and_the_game_and_levels_end_the_run()
    {
        GameStartup.QuitRequested = false;
        GameStartup.Boot(AppOptions.Parse(new[] { "--levels", "2" }));
        // a first-time player goes on from the menu scene into the game scene, loaded in the background
        for (int i = 0; i < 600 && LevelManager.instance is null; i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(File.Exists(SaveFile("DataSO_0.sdata")));
        Assert.NotNull(LevelManager.instance);
        Assert.NotNull(GameDataManager.instance);
        var sender = new GameObject("sender").Transform;
        sender.dispatchEvent(Events.LEVEL_COMPLETE, 0, false);
        Assert.False(GameStartup.QuitRequested);
        sender.dispatchEvent(Events.LEVEL_COMPLETE, 1, false);
        Assert.True(GameStartup.QuitRequested);
        GameStartup.QuitRequested = false;
    }
}
