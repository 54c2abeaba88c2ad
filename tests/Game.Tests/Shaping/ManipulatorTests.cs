using System.Numerics;
using Engine;
using GameScenes;

namespace Game.Tests.Shaping;

/// <summary>One tool of the rack in the real game scene, held by its mechanic over the level's jelly and driven by the scripted pointer.</summary>
public class ManipulatorTests : ShapingSceneTest
{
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

    /// <summary>
    /// A press held until its dent is full and then let go: the pressed vertex springs back past its rest by
    /// more than the dent was deep (the let-go kicks it home, it does not only ease back; a plain spring rises
    /// about three quarters of the depth), then rings down and settles within 1.6 s (2 % of the depth). The rise is measured from the rest shape the press left, so the fix it gave does not count.
    /// </summary>
    [Theory]
    [InlineData("round_press")]
    [InlineData("roller")]
    [InlineData("silicone_gun")]
    public void A_press_let_go_springs_past_its_rest_and_settles(string name)
    {
        BootShaping();
        var tool = PickTool(name);
        PressDown();
        Seconds(tool._data.pushDownDuration + 0.2f);
        var pressed = Vertices.MaxBy(v => v.customOffset.Length())!;
        float dent = (pressed.calculateWantedPosition() - pressed.customOffset).Y - pressed.currentPosition.Y;
        Assert.True(dent > 0.05f, $"{name} pressed only {dent} deep");

        Release();
        var rise = new List<float>();
        for (int frame = 0; frame < 150; frame++)
        {
            rise.Add(pressed.currentPosition.Y - pressed.calculateWantedPosition().Y);
            Frames(1);
        }
        float peak = rise.Max();
        Assert.True(peak >= dent, $"{name}: {dent:F3} deep, it springs {peak:F3} past its rest");
        Assert.True(rise.IndexOf(peak) < 12, $"the spring-back peaks {rise.IndexOf(peak)} frames after the let-go");
        int lastSwing = rise.FindLastIndex(r => MathF.Abs(r) > 0.02f * dent);
        Assert.True(lastSwing < 1.6f * 60f, $"{name} still swings {lastSwing / 60f:F2} s after the let-go");
        Assert.True(rise.Skip(12).Any(r => r < -0.1f * dent), "it rebounds once only: no wobble");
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
        // Waits past the moment the reload would have ended. If it were still running, its end
        // would switch the gun to IDLE while it lies on the rack.
        Seconds(gun._data.reloadTime + 0.1f);
        Assert.Equal(ManipulatorState.INACTIVE, gun.state);
        Assert.Equal(gun.maxAmmo, gun.currentAmmo);
        // The collider has to be on again, or the gun could not be picked a second time.
        Assert.True(gun._collider!.Enabled);
    }
}
