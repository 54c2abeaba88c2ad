/*
 * Checks which way rotation tweens turn as well as where they end. Many different turns share the
 * same end orientation, so tests sample the rotation partway, where the short way, the long way
 * and full spins differ. Orientations are compared by the angle between them, with a small
 * tolerance, and linear easing makes the expected angle proportional to the frame count.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenRotationTests : TweenTestBase
{
    /// <summary>
    /// Angle in degrees between a rotation and the orientation given by Euler angles. Comparing
    /// orientations avoids false differences between equal ones, such as yaw 350 and yaw -10.
    /// </summary>
    private static float AngleTo(Quaternion q, Vector3 euler) => Quat.Angle(q, Quat.Euler(euler));

    [Theory]
    [InlineData(RotateMode.Fast)]
    [InlineData(null)] // DORotateQuaternion
    public void TurnsFrom350To10ThroughZero(RotateMode? mode)
    {
        var t = NewTransform();
        t.EulerAngles = new Vector3(0, 350, 0);
        if (mode is { } m) t.DORotate(new Vector3(0, 10, 0), 1f, m).SetEase(Ease.Linear);
        else t.DORotateQuaternion(Quat.Euler(0, 10, 0), 1f).SetEase(Ease.Linear);

        // Looks at every frame, because both ways round end at yaw 10 and the last frame alone
        // could not tell them apart.
        for (int i = 1; i <= 60; i++)
        {
            Frames(1);
            // never further than 10 degrees from yaw 0: the long way would pass yaw 180
            Assert.True(AngleTo(t.Rotation, Vector3.Zero) <= 10.01f, $"frame {i}: {t.EulerAngles}");
            if (i == 30) Assert.True(AngleTo(t.Rotation, Vector3.Zero) < 0.05f, $"halfway: {t.EulerAngles}");
        }
        Assert.True(AngleTo(t.Rotation, new Vector3(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void QuaternionTweenTakesTheShortWayEvenWhenTheEndIsGivenNegated()
    {
        var t = NewTransform();
        t.Rotation = Quat.Euler(0, 10, 0);
        var end = Quat.Euler(0, -10, 0);
        // A quaternion and its negation are the same orientation, but blending straight towards
        // the negated one takes the long way. From yaw 10 to -10 the short way is at yaw 0
        // halfway, which the next check asks for.
        t.DORotateQuaternion(new Quaternion(-end.X, -end.Y, -end.Z, -end.W), 1f).SetEase(Ease.Linear);

        Frames(30);
        Assert.True(AngleTo(t.Rotation, Vector3.Zero) < 0.05f, $"halfway: {t.EulerAngles}");
        Frames(30);
        Assert.True(AngleTo(t.Rotation, new Vector3(0, -10, 0)) < 0.01f);
    }

    [Fact]
    public void FastBeyond360SpinsTheWholeWay()
    {
        var t = NewTransform();
        // 720 degrees end at the starting orientation, so only the samples on the way show that
        // the two turns really happen.
        t.DORotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        Frames(15); // a quarter: half a turn
        Assert.True(AngleTo(t.Rotation, new Vector3(0, 180, 0)) < 0.05f, $"{t.EulerAngles}");
        Frames(10); // 25/60 of 720 = 300
        Assert.True(AngleTo(t.Rotation, new Vector3(0, 300, 0)) < 0.05f, $"{t.EulerAngles}");
        Frames(35);
        Assert.True(AngleTo(t.Rotation, Vector3.Zero) < 0.01f);
    }

    [Theory]
    [InlineData(RotateMode.LocalAxisAdd, false)]
    [InlineData(RotateMode.WorldAxisAdd, false)]
    [InlineData(RotateMode.Fast, true)] // relative: by the angles
    public void AddingModesTurnByTheAngles(RotateMode mode, bool relative)
    {
        var t = NewTransform();
        t.EulerAngles = new Vector3(0, 45, 0);
        // The angles are added to the present yaw: 45 + 270 = 315. Turning to 315 the short way
        // would go back 90 degrees and be at yaw 0 halfway, whereas adding puts it at 45 + 135 =
        // 180.
        var tween = t.DORotate(new Vector3(0, 270, 0), 1f, mode).SetEase(Ease.Linear);
        // Set before a frame has stepped, so the tween is switched to relative before it starts to
        // move.
        if (relative) tween.SetRelative();

        Frames(30); // 45 + 135
        Assert.True(AngleTo(t.Rotation, new Vector3(0, 180, 0)) < 0.05f, $"{t.EulerAngles}");
        Frames(30);
        Assert.True(AngleTo(t.Rotation, new Vector3(0, 315, 0)) < 0.05f, $"{t.EulerAngles}");
    }

    [Fact]
    public void LocalRotateUnderATurnedParentEndsAtTheLocalAngles()
    {
        var parent = NewTransform("parent");
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = NewTransform("child");
        // The child keeps its local values under the turned parent, so its local and world
        // rotations differ. The parent's yaw of 90 is what turns local (30, 0, 0) into world (30,
        // 90, 0).
        child.SetParent(parent, worldPositionStays: false);

        child.DOLocalRotate(new Vector3(30, 0, 0), 0.5f);
        Frames(30);

        Assert.True(Quat.Angle(child.LocalRotation, Quat.Euler(30, 0, 0)) < 0.01f);
        Assert.True(AngleTo(child.Rotation, new Vector3(30, 90, 0)) < 0.01f);
    }

    [Fact]
    public void LookAtTurnsTheForwardAxisTowardsThePoint()
    {
        var t = NewTransform();
        t.Position = new Vector3(1, 0, 0);
        // Position and point share the same x, so the direction is exactly -Z. If the position
        // were left out, the direction would be (1, 0, -5) and miss the tolerance below.
        t.DOLookAt(new Vector3(1, 0, -5), 0.5f); // straight behind
        Frames(30);
        Assert.True(Vector3.Distance(t.Forward, -Vector3.UnitZ) < 1e-3f, $"{t.Forward}");
    }
}
