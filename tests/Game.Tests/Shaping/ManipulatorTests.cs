using System.Numerics;
using Engine;
using GameScenes;

namespace Game.Tests.Shaping;

/// <summary>One tool pressing the jelly of the real game scene, driven by the scripted pointer.</summary>
public class ManipulatorTests : ShapingSceneTest
{
    private Manipulator Retuned(string name, Action<ManipulatorData> change, float? delay = null)
    {
        var tool = Tool(name);
        tool._data = With(tool._data, change);
        if (delay is { } d) tool._delay = d;
        tool.init(Game.set.elasticMesh);
        return tool;
    }

    [Fact]
    public void A_held_tool_points_its_nozzle_down_at_the_jelly()
    {
        BootShaping();
        var tool = PickTool("round_press");
        Assert.Equal(ShapingBuilder.heldPlace.Y, tool.Transform.Position.Y, 3);
        PressDown(ScreenPointOf(new Vector3(0f, 0.6f, 0f)));
        Assert.True(Vector3.Dot(tool._mesh.Right, -Vector3.UnitY) > 0.999f, $"nozzle {tool._mesh.Right}");
        var hit = tool.raycast();
        Assert.NotNull(hit);
        Assert.InRange(hit!.Value.Y, 0.3f, tool.Transform.Position.Y);
    }

    [Fact]
    public void A_press_shorter_than_the_delay_never_touches_the_jelly()
    {
        BootShaping();
        var tool = Retuned("round_press", _ => { }, delay: 0.2f);
        TapTool(tool);
        Seconds(Manipulator.SelectSettleTime + 0.05f);
        float ammo = tool.currentAmmo;

        PressDown();
        Seconds(0.15f);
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
    public void With_the_nozzle_off_the_jelly_nothing_happens_and_the_effect_stays_off()
    {
        BootShaping();
        var tool = PickTool("silicone_gun");
        float ammo = tool.currentAmmo;
        // drag the tool far to the right of the plate, holding
        PressDown();
        var p = DragStart;
        for (int i = 0; i < 30; i++)
        {
            p.X += 40f;
            Pointer.PointerMoveTo(p);
            Frames(1);
        }
        Assert.True(tool.Transform.Position.X > 1.4f, $"tool at {tool.Transform.Position}");
        Vertices.ToList().ForEach(v => v.positionFixReceived = 0f);
        float before = TotalFix();
        ammo = tool.currentAmmo;
        Seconds(0.5f);
        Assert.Null(tool.raycast());
        Assert.Equal(before, TotalFix());
        Assert.Equal(0f, LargestDent());
        Assert.Equal(ammo, tool.currentAmmo);
        Assert.False(tool._injectSFX!.IsPlaying);
        Assert.False(tool._manipulateParticles!.IsPlaying);
    }

    [Fact]
    public void Releasing_clears_the_dent_at_once_and_keeps_the_fix()
    {
        BootShaping();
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
        BootShaping();
        var tool = PickTool("round_press");
        float full = MathF.Abs(tool._data.pushDownMesh) * tool._data.pushDownCurve.Evaluate(0f);
        PressDown();
        var depths = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            depths.Add(LargestDent());
        }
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
        BootShaping();
        var tool = Retuned("silicone_gun", d => d._maxAmmo = 0.01f, delay: 0f);
        TapTool(tool);
        Seconds(Manipulator.SelectSettleTime + 0.05f);
        Assert.Equal(0.01f, tool.currentAmmo);
        var states = new List<ManipulatorState>();
        tool.onStateChage += states.Add;

        Pointer.PointerDownAt(DragStart);
        World.Step(0.02f);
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
        Assert.Equal(new[] { ManipulatorState.MANIPULATING, ManipulatorState.RELOADING, ManipulatorState.MANIPULATING, ManipulatorState.RELOADING }, states.Take(4));
    }

    [Fact]
    public void The_ammo_refills_over_the_reload_time()
    {
        BootShaping();
        var tool = PickTool("silicone_gun");
        PressDown();
        Seconds(tool.maxAmmo + 0.1f);
        Assert.Equal(ManipulatorState.RELOADING, tool.state);
        Release();
        Seconds(tool._data.reloadTime * 0.5f);
        Assert.InRange(tool.currentAmmo, 0.1f * tool.maxAmmo, 0.99f * tool.maxAmmo);
        Seconds(tool._data.reloadTime * 0.5f + 0.05f);
        Assert.Equal(tool.maxAmmo, tool.currentAmmo);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
    }

    [Fact]
    public void A_tool_put_back_during_its_reload_stays_on_the_rack_with_full_ammo()
    {
        BootShaping();
        var gun = PickTool("silicone_gun");
        PressDown();
        Seconds(gun.maxAmmo + 0.1f);
        Assert.Equal(ManipulatorState.RELOADING, gun.state);
        Release();

        // picking another tool puts the gun back
        TapTool(Tool("round_press"));
        Assert.Equal(ManipulatorState.INACTIVE, gun.state);
        Assert.Equal(gun.restingPosition, gun.Transform.LocalPosition);
        Seconds(gun._data.reloadTime + 0.1f);
        Assert.Equal(ManipulatorState.INACTIVE, gun.state);
        Assert.Equal(gun.maxAmmo, gun.currentAmmo);
        Assert.True(gun._collider!.Enabled);
    }

    [Fact]
    public void Every_change_of_state_is_told_once()
    {
        BootShaping();
        var tool = Tool("roller");
        var states = new List<ManipulatorState>();
        tool.onStateChage += states.Add;
        TapTool(tool);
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
        BootShaping();
        Time.TimeScale = 0.1f; // the settling wait is real time, not game time
        var tool = Tool("round_press");
        TapTool(tool);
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
        BootShaping();
        var tool = PickTool("round_press");
        PressDown();
        Seconds(0.4f);
        Assert.True(LargestDent() > 0f);
        tool.Enabled = false;
        Assert.Equal(0f, LargestDent());
    }
}
