using System.Numerics;
using Engine;

namespace Game.Tests.Shaping;

/// <summary>The silicone gun's dressing over the real scene: its cartridge and plunger show the ammo, its body shakes while it presses.</summary>
public class SiliconGunTests : ShapingSceneTest
{
    private SiliconGun Gun => EngineObject.FindFirstObjectByType<SiliconGun>()!;

    private static float Remaining(Manipulator tool) => Math.Clamp(tool.currentAmmo / tool.maxAmmo, 0f, 1f);

    [Fact]
    public void The_moving_parts_slide_with_the_ammo_and_back_as_it_refills()
    {
        BootShaping();
        var gun = Gun;
        var cartridge = gun._animateParts[0];
        var plunger = gun._animateParts[1];
        Vector3 fullScale = cartridge._animatePart.LocalScale, fullPlunger = plunger._animatePart.LocalPosition;
        var tool = PickTool("silicone_gun");

        PressDown();
        Seconds(tool.maxAmmo * 0.5f);
        float r = Remaining(tool);
        Assert.InRange(r, 0.3f, 0.7f);
        Frames(1);
        r = Remaining(tool);
        var expectedPlunger = Vector3.Lerp(plunger._animateTo.LocalPosition, fullPlunger, r);
        Assert.True(Vector3.Distance(expectedPlunger, plunger._animatePart.LocalPosition) < 0.02f, $"{expectedPlunger} vs {plunger._animatePart.LocalPosition}");
        Assert.True(cartridge._animatePart.LocalScale.X < fullScale.X * 0.8f);

        // the ammo runs out: the parts stand at the empty pose, then slide back while it refills
        StepUntil(() => tool.state == ManipulatorState.RELOADING, tool.maxAmmo);
        Frames(1);
        Assert.True(Vector3.Distance(plunger._animatePart.LocalPosition, plunger._animateTo.LocalPosition) < 0.05f);
        Release();
        float before = plunger._animatePart.LocalPosition.X;
        Seconds(tool._data.reloadTime * 0.5f);
        Assert.True(plunger._animatePart.LocalPosition.X < before, "the plunger draws back as the gun refills");
        Seconds(tool._data.reloadTime * 0.5f + 0.1f);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
        Assert.Equal(fullScale.X, cartridge._animatePart.LocalScale.X, 3);
    }

    [Fact]
    public void While_idle_the_parts_hold_their_pose()
    {
        BootShaping();
        var gun = Gun;
        var tool = PickTool("silicone_gun");
        PressDown();
        Seconds(tool.maxAmmo * 0.4f);
        Release();
        Assert.Equal(ManipulatorState.IDLE, tool.state);
        var pose = gun._animateParts.Select(p => (p._animatePart.LocalPosition, p._animatePart.LocalScale)).ToList();
        Seconds(1f);
        Assert.Equal(pose, gun._animateParts.Select(p => (p._animatePart.LocalPosition, p._animatePart.LocalScale)).ToList());
    }

    [Fact]
    public void The_body_shakes_only_while_pressing_and_settles_back_where_it_was()
    {
        BootShaping();
        var gun = Gun;
        var body = gun._shakeTransform!;
        var rest = (body.LocalPosition, body.LocalRotation);
        var tool = PickTool("silicone_gun");
        var model = tool._mesh.LocalRotation;
        Assert.False(gun.isShaking);

        PressDown();
        Frames(10);
        Assert.True(gun.isShaking);
        Assert.NotEqual(rest.LocalPosition, body.LocalPosition);
        // it goes on for as long as the press, past a round of the shake
        Seconds(SiliconGun.ShakeDuration + 0.15f);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        Assert.True(gun.isShaking);
        Assert.NotEqual(rest.LocalPosition, body.LocalPosition);
        Release();
        Assert.False(gun.isShaking);
        Assert.Equal(rest, (body.LocalPosition, body.LocalRotation));
        // the model keeps its held pose through the shaking
        Assert.Equal(model, tool._mesh.LocalRotation);

        // a second press shakes again and stops the same way
        PressDown();
        Frames(5);
        Assert.True(gun.isShaking);
        Release();
        Assert.Equal(rest, (body.LocalPosition, body.LocalRotation));
    }
}
