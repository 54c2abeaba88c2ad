using System.Numerics;
using App;
using Engine;
using Engine.Platform;
using Engine.UI;
using TestSupport;
using VelmoLib;

namespace App.Tests;

/// <summary>A player's first two runs from a fresh data folder, as a script of what they see and press.</summary>
public class PlayerScriptTests : DataFolderTest
{
    private static void FramesUntil(Func<bool> condition, string what, int max = 900)
    {
        for (int i = 0; i < max && !condition(); i++)
        {
            Frames(1);
            if (Scenes.LoadsInProgress.Count > 0) Thread.Sleep(1); // the loader's worker reads meanwhile
        }
        Assert.True(condition(), "waited in vain for " + what);
    }

    private static bool InGame => Scenes.GetByName(SceneNames.Game) is not null && SceneManager.instance!.sceneOperation is null;

    private static Vector2 CentreOf(Component element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Closing_the_window_saves_what_changed_since_the_last_save_and_quits()
    {
        GameStartup.Boot(AppOptions.Parse([]));
        Frames(2);
        PersistenceSetup.dataSO.money = 321; // changed in play, not saved yet
        GameStartup.Shutdown();
        Assert.True(World.IsQuitting);
        Assert.Contains("\"money\":321", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))));
        GameStartup.Shutdown(); // a second close does nothing more
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_new_player_goes_straight_into_the_game_and_comes_back_to_the_menu_and_presses_play()
    {
        // first run: level 1, no menu, the game scene behind the instant cover
        GameStartup.Boot(AppOptions.Parse([]));
        Frames(1);
        Assert.NotNull(SceneManager.instance!.sceneOperation);
        Assert.True(TransitionAgent.instance!._transitionImage!.GameObject.ActiveSelf, "the cover hides the menu at once");
        FramesUntil(() => InGame, "the game scene");
        Assert.NotNull(LevelManager.instance);
        Assert.Contains(File.ReadAllLines(AnalyticsJournal.FilePath), l => l.Contains("\"Level_start\"") && l.Contains("\"level_number\":1"));

        // the first level is finished: the progress moves on and is saved; the window is closed
        new GameObject("sender").Transform.dispatchEvent(Events.LEVEL_COMPLETE, 0, false);
        GameStartup.Shutdown();

        // second run: a returning player sees the menu with the level, presses Play, sees the bar, then the game
        World.Reset();
        GameStartup.Boot(AppOptions.Parse([]));
        Frames(3);
        Assert.Null(Scenes.GetByName(SceneNames.Game));
        var menu = EngineObject.FindFirstObjectByType<MainMenuScreen>()!;
        Assert.Equal("Level 2", menu._levelText!.Value);
        var play = EngineObject.FindObjectsByType<Button>().Single(b => b.GameObject.Name == "Play Button");
        var bar = TransitionAgent.instance!._loadingBar!;

        Pointer.PointerDownAt(CentreOf(play));
        Frames(2);
        Pointer.PointerRelease();
        Frames(1);
        Assert.NotNull(SceneManager.instance!.sceneOperation);
        FramesUntil(() => bar.GameObject.ActiveSelf, "the loading bar");
        Frames(3);
        Assert.InRange(bar.FillAmount, 0.01f, 1f);
        FramesUntil(() => InGame, "the game scene after Play");
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.False(TransitionAgent.instance!._transitionImage!.GameObject.ActiveSelf);
        Assert.Equal(2, PersistenceSetup.dataSO.level);
        Assert.Contains(File.ReadAllLines(AnalyticsJournal.FilePath), l => l.Contains("\"Level_start\"") && l.Contains("\"level_number\":2"));
        Assert.Empty(Logs.Errors);
    }
}
