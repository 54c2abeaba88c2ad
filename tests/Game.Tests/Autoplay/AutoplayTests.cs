using Engine;
using Engine.Storage;
using VelmoLib;

namespace Game.Tests.Autoplay;

/// <summary>The scripted player plays the real game scene through the pointer, as a person would.</summary>
public class AutoplayTests : GameSceneTest
{
    [Fact]
    public void The_scripted_player_completes_level_one_and_the_save_then_holds_level_two()
    {
        Boot();
        Time.FixedFrameTime = 1f / 60f;
        var player = AutoplayBuilder.install(null);
        Assert.Same(Input.Source, player._input);

        Step("shape the first jelly until the level is complete", () => StepUntil(() => player.completedLevels == 1, 120f));
        Assert.Equal(new[] { 0 }, Heard.Data<int>(Events.LEVEL_COMPLETE));
        // it went on by the next button, which only a press on it sends
        Assert.Equal(1, Heard.Count(Events.NEXT_MECHANIC_PRESSED));
        var stored = new DataSO();
        DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))), stored);
        Assert.Equal(2, stored.level);
        var mechanic = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        Assert.True(Game.flow.manager.calculateSuccessRatio() > 0.8f, $"rating {Game.flow.manager.calculateSuccessRatio()}");

        Step("tap the next-level button and start shaping the second jelly", () =>
        {
            StepUntil(() => Heard.Count(Events.LEVEL_LOADED) == 2, 10f);
            StepUntil(() => mechanic.currentManipulator is not null, 10f);
        });
        Assert.Equal(1, Heard.Count(Events.UI_NEXT_LEVEL_PRESSED));
        Assert.Equal(new[] { 0, 1 }, Heard.Data<int>(Events.LEVEL_LOADED));
        Assert.Empty(Logs.Errors);
    }
}
