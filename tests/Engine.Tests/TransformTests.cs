/*
 * Fixes the conventions of Transform and Quat: which way angles turn, how a child follows its
 * parent, and what reparenting keeps. Each test builds fresh GameObjects, sets poses through one
 * property and reads them back through another. Vectors are compared through Near, because
 * rotation math leaves small rounding errors.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// The tolerance is a limit on the distance between the two points, not on each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw turns forward towards +x
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll keeps forward
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_the_engine_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 10, 0)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation: 350 and -10 degrees are one pitch.
        Assert.True(Quat.Angle(q, back) < 0.01f, $"{Quat.ToEuler(q)}");
    }

    [Fact]
    public void Roll_turns_right_into_up()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
    }

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0) and
        // moved by (5, 0, 0), which gives 7.
        Near(new Vector3(7, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2), child.LossyScale);

        // Setting a world position works backwards: 4 units from the parent along world -z,
        // divided by the scale of 2, leaves 2.
        child.Position = new Vector3(5, 0, -4);
        Near(new Vector3(2, 0, 0), child.LocalPosition); // world -z is the parent's local +x
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(7, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_world_pose_when_asked()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(4, 4, 4);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(4, 4, 4), child.Position);
        // Without a parent the object becomes a root object of the active scene.
        child.SetParent(null, worldPositionStays: false);
        Assert.Null(child.Parent);
        Assert.Contains(child.GameObject, Scenes.ActiveScene.RootObjects);
        child.SetParent(parent);
        // The child is already under the parent, so this call would close a loop and must throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var t = new GameObject("cam").Transform;
        t.Position = new Vector3(0, 5, -5);
        t.LookAt(Vector3.Zero);
        // The target lies at (0, -5, 5) from the camera, equally far down and forward, hence a
        // pitch of 45, positive because it looks down.
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), t.Forward);
        Assert.True(t.Up.Y > 0);
        Assert.Equal(45f, t.EulerAngles.X, 2);
    }
}
