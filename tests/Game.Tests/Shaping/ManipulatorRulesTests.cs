/*
 * Drives one tool through scripted presses and stepped time, then reads its state, ammo, sound and
 * particles along with the jelly's dent and fix. Most tests take a tool that is ready to press
 * from PickTool; the two about selection call Tool and Select themselves, because they watch the
 * settling wait. The dent lasts only while the tool acts, whereas the fix stays on the vertices,
 * so the two are measured separately.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Shaping;

/// <summary>The rules of one tool pressing a jelly: its delay, its ammo and refill, its dent and its states.</summary>
public class ManipulatorRulesTests : ToolOnJellyTest
{
    [Fact]
    public void A_press_shorter_than_the_delay_never_touches_the_jelly()
    {
        // The two waits straddle this delay: 0.15 s falls short of 0.2 s, and 0.15 + 0.1 = 0.25 s
        // is past it.
        var tool = PickTool("round_press", delay: 0.2f);
        float ammo = tool.currentAmmo;

        PressDown();
        Seconds(0.15f);
        // The state changes as soon as the press is taken, before the delay has run out, so
        // MANIPULATING alone does not mean the jelly is being worked.
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        Assert.Equal(0f, TotalFix());
        Assert.Equal(0f, LargestDent());
        Assert.Equal(ammo, tool.currentAmmo);
        Assert.False(tool._injectSFX!.IsPlaying);
        Assert.False(tool._manipulateParticles!.IsPlaying);

        // held past the delay it acts
        Seconds(0.1f);
        Assert.True(TotalFix() > 0f);
        Assert.True(LargestDent() > 0.01f);
        Assert.True(tool.currentAmmo < ammo);
        Assert.True(tool._injectSFX.IsPlaying);
        Assert.True(tool._manipulateParticles!.IsPlaying);
    }

    [Fact]
    public void Releasing_clears_the_dent_at_once_and_keeps_the_fix()
    {
        var tool = PickTool("round_press");
        PressDown();
        Seconds(0.6f);
        Assert.True(LargestDent() > 0.1f);
        float fix = TotalFix();
        Assert.True(fix > 0f);

        Release();
        Assert.Equal(0f, LargestDent());
        Assert.Equal(fix, TotalFix());
        Assert.Equal(0f, tool.manipulateTime);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
        Assert.False(tool._injectSFX!.IsPlaying);
        Assert.False(tool._manipulateParticles!.IsPlaying);
    }

    [Fact]
    public void The_dent_deepens_over_the_push_down_duration_and_then_holds()
    {
        var tool = PickTool("round_press");
        // The full depth is the size of pushDownMesh scaled by the curve's value at 0; the sign is
        // dropped because LargestDent is a length.
        float full = MathF.Abs(tool._data.pushDownMesh) * tool._data.pushDownCurve.Evaluate(0f);
        PressDown();
        var depths = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            depths.Add(LargestDent());
        }
        // Turns half the push-down time into a frame index at 60 frames a second: a duration of
        // 0.5 s would give index 15.
        int halfway = (int)(tool._data.pushDownDuration * 60f * 0.5f);
        Assert.InRange(depths[halfway], full * 0.3f, full * 0.75f);
        Assert.Equal(full, depths[^1], 2);
        // the dent points along the tool's own down axis
        var deepest = Vertices.MaxBy(v => v.customOffset.Length())!;
        Assert.True(Vector3.Normalize(deepest.customOffset).Y < -0.99f);
    }

    [Fact]
    public void A_last_drop_of_ammo_acts_in_its_frame_and_the_reload_starts_in_the_next()
    {
        var tool = PickTool("silicone_gun", d => d._maxAmmo = 0.01f, delay: 0f);
        Assert.Equal(0.01f, tool.currentAmmo);
        var states = new List<ManipulatorState>();
        tool.onStateChage += states.Add;

        Pointer.PointerDownAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        World.Step(0.02f);
        // Ammo drains by one per second and is not clamped at zero: 0.01 - 0.02 = -0.01. The tool
        // still dents in this step, and the next one finds the ammo spent.
        Assert.Equal(-0.01f, tool.currentAmmo, 5);
        Assert.True(LargestDent() > 0f);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);

        World.Step(0.02f);
        Assert.Equal(ManipulatorState.RELOADING, tool.state);
        Assert.Equal(0f, LargestDent());
        Assert.False(tool._injectSFX!.IsPlaying);
        Assert.False(tool._manipulateParticles!.IsPlaying);

        // the refill runs its course, then the tool presses again at once (the press outlasted the reload)
        Seconds(tool._data.reloadTime + 0.2f);
        // The refilled 0.01 is used up in one step again, so the cycle repeats while the finger
        // stays down; only the first four changes are compared.
        Assert.Equal(new[] { ManipulatorState.MANIPULATING, ManipulatorState.RELOADING, ManipulatorState.MANIPULATING, ManipulatorState.RELOADING }, states.Take(4));
    }

    [Fact]
    public void The_ammo_refills_over_the_reload_time()
    {
        var tool = PickTool("silicone_gun");
        PressDown();
        // At one unit per second, maxAmmo is also the number of seconds a full tool lasts.
        Seconds(tool.maxAmmo + 0.1f);
        Assert.Equal(ManipulatorState.RELOADING, tool.state);
        // Let go before the refill ends, otherwise the tool would press again instead of going
        // IDLE.
        Release();
        Seconds(tool._data.reloadTime * 0.5f);
        Assert.InRange(tool.currentAmmo, 0.1f * tool.maxAmmo, 0.99f * tool.maxAmmo);
        Seconds(tool._data.reloadTime * 0.5f + 0.05f);
        Assert.Equal(tool.maxAmmo, tool.currentAmmo);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
    }

    [Fact]
    public void Every_change_of_state_is_told_once()
    {
        var tool = Tool("roller");
        var states = new List<ManipulatorState>();
        tool.onStateChage += states.Add;
        Select(tool);
        tool.setState(ManipulatorState.ANIMATING); // the state it has: nothing told
        Seconds(Manipulator.SelectSettleTime + 0.05f);
        PressDown();
        Frames(3);
        Release();
        Frames(2);
        Assert.Equal(new[] { ManipulatorState.ANIMATING, ManipulatorState.IDLE, ManipulatorState.MANIPULATING, ManipulatorState.IDLE }, states);
    }

    [Fact]
    public void A_picked_tool_ignores_the_finger_for_half_a_second_of_real_time()
    {
        // At this scale 0.55 s of real time is only 0.055 s of game time, so a wait counted in
        // game time would still be running at the last check.
        Time.TimeScale = 0.1f; // the settling wait is real time, not game time
        var tool = Tool("round_press");
        Select(tool);
        PressDown();
        Seconds(0.4f);
        Assert.Equal(ManipulatorState.ANIMATING, tool.state);
        Assert.Equal(0f, TotalFix());
        Seconds(0.15f);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
    }

    [Fact]
    public void A_tool_taken_away_mid_press_leaves_no_dent()
    {
        var tool = PickTool("round_press");
        PressDown();
        Seconds(0.4f);
        Assert.True(LargestDent() > 0f);
        // No release is sent, so disabling the tool has to clear the dent by itself.
        tool.Enabled = false;
        Assert.Equal(0f, LargestDent());
    }
}
