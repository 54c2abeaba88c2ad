/*
 * Records the vibrations played while the silicone gun is held, pressed and reloading, and checks
 * their kind and spacing. Feel steps the scene frame by frame and copies each new feedback from
 * the haptic manager into _felt, using _seen to skip those already noted. Feedbacks played during
 * PressDown or StepUntil are picked up by the next Feel if the manager still lists them.
 */
using Engine;
using VelmoLib;

namespace Game.Tests.Shaping;

/// <summary>The silicone gun's vibration rhythm while it presses the jelly of the real scene.</summary>
public class ToolHapticTests : ShapingSceneTest
{
    private readonly List<(HapticFeedbackType type, float at)> _felt = new();
    private readonly HashSet<HapticFeedbackData> _seen = new();

    /// <summary>Runs frames, writing down every feedback the haptic manager plays.</summary>
    private void Feel(float seconds)
    {
        // Frames last 1/60 s, so 0.05 s becomes 3 frames.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            // A feedback can stay listed for several frames, so it is added once, with its own
            // start time and not the time it was noticed.
            foreach (var f in Game.haptics._lastFeedbacks)
                if (_seen.Add(f)) _felt.Add((f.type, f.startTime));
        }
    }

    [Fact]
    public void Pressing_starts_with_one_selection_buzz_then_the_loop_buzz_every_interval()
    {
        BootShaping();
        var gun = EngineObject.FindFirstObjectByType<SiliconGun>()!;
        var haptic = gun._haptic;
        var tool = PickTool("silicone_gun");
        Feel(0.5f);
        Assert.Empty(_felt); // picking it up is silent

        PressDown();
        Feel(1.0f);
        Assert.Equal(haptic._selectFeedback, _felt[0].type);
        Assert.Single(_felt, f => f.type == haptic._selectFeedback);
        var loop = _felt.Skip(1).ToList();
        Assert.All(loop, f => Assert.Equal(haptic._loopFeedback, f.type));
        // One buzz either way is allowed for where the second begins and ends: an interval of 0.25
        // s would accept 3 to 5.
        Assert.InRange(loop.Count, (int)(1.0f / haptic._hapticInterval) - 1, (int)(1.0f / haptic._hapticInterval) + 1);
        var gaps = _felt.Zip(_felt.Skip(1), (a, b) => b.at - a.at).ToList();
        // Buzzes start on frames, so one may come up to 1/60 s late but not early. The first gap
        // runs from the selection buzz to the first loop buzz.
        Assert.All(gaps, g => Assert.InRange(g, haptic._hapticInterval - 0.001f, haptic._hapticInterval + 1f / 60f + 0.001f));

        // lifting the finger stops the rhythm
        Release();
        int count = _felt.Count;
        Feel(0.5f);
        Assert.Equal(count, _felt.Count);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
    }

    [Fact]
    public void A_reload_pauses_the_rhythm_and_the_press_after_it_starts_with_a_selection_buzz_again()
    {
        BootShaping();
        var haptic = EngineObject.FindFirstObjectByType<SiliconGun>()!._haptic;
        var tool = PickTool("silicone_gun");
        PressDown();
        StepUntil(() => tool.state == ManipulatorState.RELOADING, tool.maxAmmo + 0.5f);
        // Marks the buzzes of the first press as seen, so _felt holds only what comes after the
        // ammo ran out.
        _seen.UnionWith(Game.haptics._lastFeedbacks);
        Feel(tool._data.reloadTime * 0.8f);
        Assert.Empty(_felt);
        // The finger was never lifted, so pressing resumes by itself when the reload ends.
        StepUntil(() => tool.state == ManipulatorState.MANIPULATING, 1f);
        Feel(0.05f);
        Assert.Equal(haptic._selectFeedback, _felt[0].type);
    }

    [Fact]
    public void With_vibration_switched_off_in_the_settings_nothing_buzzes()
    {
        BootShaping();
        PersistenceSetup.dataSO.disableHaptic = true;
        PickTool("silicone_gun");
        PressDown();
        Feel(0.6f);
        Assert.Empty(_felt);
    }
}
