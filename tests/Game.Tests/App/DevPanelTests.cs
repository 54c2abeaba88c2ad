/*
 * Boots the game scene and works the developer panel by pressing the pixels at its buttons'
 * centres, so layout and hit testing take part in each press. Results are read from the shared
 * PersistenceSetup.dataSO and, where saving matters, from the file on disk.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.App;

public class DevPanelTests : GameSceneTest
{
    /// <summary>
    /// Looked up on each use, so it is valid only after Boot has built the scene.
    /// </summary>
    private DevPanel Panel => EngineObject.FindFirstObjectByType<DevPanel>()!;

    private static Vector2 CentreOf(Component element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Reads the file itself, which tells a saved change from one made only in memory.
    /// </summary>
    private string SavedRecord() => Encoding.UTF8.GetString(File.ReadAllBytes(SaveFile("DataSO_0.sdata")));

    [Fact]
    public void F1_opens_the_panel_whose_steppers_write_and_save_the_progress_record()
    {
        Boot();
        Frames(2);
        Assert.False(Panel.isOpen);
        Pointer.Tap(Key.F1);
        Frames(2);
        Assert.True(Panel.isOpen);

        PressAtPixel(CentreOf(Panel._levelUp!));
        PressAtPixel(CentreOf(Panel._levelUp!));
        PressAtPixel(CentreOf(Panel._moneyUp!));
        // The level starts at 1, so two presses give 3.
        Assert.Equal(3, PersistenceSetup.dataSO.level);
        Assert.Equal(DevPanel.moneyStep, PersistenceSetup.dataSO.money);
        Assert.Contains("\"level\":3", SavedRecord());
        Assert.Contains("\"money\":100", SavedRecord());
        Assert.Equal("Level 3", Panel._levelText!.Value);
        Assert.StartsWith("Frame ", Panel._frameText!.Value);

        // the level and the money never go below their floors
        for (int i = 0; i < 4; i++) PressAtPixel(CentreOf(Panel._levelDown!));
        PressAtPixel(CentreOf(Panel._moneyDown!));
        PressAtPixel(CentreOf(Panel._moneyDown!));
        // Four presses take the level from 3 to 2 and 1 and then leave it there; the second press
        // on money finds 0 and leaves it.
        Assert.Equal((1, 0), (PersistenceSetup.dataSO.level, PersistenceSetup.dataSO.money));
    }

    [Fact]
    public void The_save_reset_asks_first_and_no_keeps_the_save()
    {
        Boot(() => PersistenceSetup.dataSO.money = 700);
        Frames(1);
        Panel.toggle();
        Frames(1);
        PressAtPixel(CentreOf(Panel._reset!));
        Assert.True(Panel._confirmRow!.ActiveSelf);
        // The first press only shows the question; the record must stay whole until it is
        // answered.
        Assert.Equal(700, PersistenceSetup.dataSO.money);
        PressAtPixel(CentreOf(Panel._resetNo!));
        Assert.False(Panel._confirmRow!.ActiveSelf);
        Assert.Equal(700, PersistenceSetup.dataSO.money);

        PressAtPixel(CentreOf(Panel._reset!));
        PressAtPixel(CentreOf(Panel._resetYes!));
        Assert.Equal(0, PersistenceSetup.dataSO.money);
        Assert.Contains("\"money\":0", SavedRecord());
    }

    [Fact]
    public void Closed_it_takes_no_press()
    {
        Boot();
        Frames(2);
        // The closed panel's button still has a rectangle, so the test can aim at the exact place
        // where it would be.
        var where = CentreOf(Panel._levelUp!);
        // Hitting nothing or hitting another element both pass; only the hidden button itself must
        // not answer.
        Assert.NotEqual("Level Up", UISystem.Raycast(where)?.GameObject.Name);
        PressAtPixel(where);
        Assert.Equal(1, PersistenceSetup.dataSO.level);
    }
}
