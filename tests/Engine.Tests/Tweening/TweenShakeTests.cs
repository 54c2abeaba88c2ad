/*
 * Checks shake and punch tweens, which move a value around its start and bring it back there.
 * Their paths are partly random, so most tests assert bounds on them instead of exact values: the
 * greatest offset, the fading between an early and a late window, the axes used and the line or
 * grid kept. The tests read the transform after each stepped frame. The end is compared with the
 * starting value, exactly for positions and scales and within a small angle for rotations.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenShakeTests : TweenTestBase
{
    public enum Kind { Position, Rotation, Scale }

    /// <summary>
    /// Lets one theory drive three methods with the same settings. The position variant takes one
    /// more flag ahead of fadeOut, passed as false here.
    /// </summary>
    private static Tween Shake(Transform t, Kind kind, float duration, float strength, bool fadeOut) => kind switch
    {
        Kind.Position => t.DOShakePosition(duration, strength, 10, 90f, false, fadeOut),
        Kind.Rotation => t.DOShakeRotation(duration, strength, 10, 90f, fadeOut),
        _ => t.DOShakeScale(duration, strength, 10, 90f, fadeOut),
    };

    // how far the shaken value is from where it started (degrees for rotations)
    private static float Offset(Transform t, Kind kind, Vector3 startPos, Quaternion startRot, Vector3 startScale) => kind switch
    {
        Kind.Position => Vector3.Distance(t.LocalPosition, startPos),
        Kind.Rotation => Quat.Angle(t.LocalRotation, startRot),
        _ => Vector3.Distance(t.LocalScale, startScale),
    };

    [Theory]
    [InlineData(Kind.Position, 0.5f, true)]
    [InlineData(Kind.Position, 0.5f, false)]
    [InlineData(Kind.Rotation, 20f, true)]
    [InlineData(Kind.Rotation, 20f, false)]
    [InlineData(Kind.Scale, 0.3f, true)]
    [InlineData(Kind.Scale, 0.3f, false)]
    public void ShakeMovesWithinItsStrengthAndEndsWhereItStarted(Kind kind, float strength, bool fadeOut)
    {
        var t = NewTransform();
        // None of the starting values is zero, identity or one, so a shake that settles on a
        // default instead of its start is caught.
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        var (p0, r0, s0) = (t.LocalPosition, t.LocalRotation, t.LocalScale);

        var tween = Shake(t, kind, 2f, strength, fadeOut);
        var offsets = new List<float>();
        // 120 frames are the whole 2 s, so the tween must be complete when the loop ends.
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            offsets.Add(Offset(t, kind, p0, r0, s0));
        }

        // rotation offsets are Euler triples, up to strength on each axis
        float limit = (kind == Kind.Rotation ? strength * MathF.Sqrt(3f) : strength) * 1.001f;
        // For rotations at strength 20 the limit is 20 * 1.732 * 1.001, about 34.7 degrees. For
        // positions and scales it is the strength itself plus 0.1 percent for rounding.
        Assert.All(offsets, o => Assert.True(o <= limit, $"offset {o} beyond {limit}"));
        // Takes the largest offset in a window of 24 frames, as a single frame may catch the shake
        // while it passes its start. The late window covers frames 91 to 114 and so stays clear of
        // the final return.
        float early = offsets.Take(24).Max();
        float late = offsets.Skip(90).Take(24).Max();
        Assert.True(early > strength * 0.3f, $"hardly shook: {early}");
        if (fadeOut) Assert.True(late < early * 0.5f, $"did not fade: early {early}, late {late}");
        else Assert.True(late > early * 0.5f, $"faded without fadeOut: early {early}, late {late}");

        Assert.True(tween.IsComplete);
        Assert.Equal(p0, t.LocalPosition);
        Assert.Equal(s0, t.LocalScale);
        Assert.True(Quat.Angle(t.LocalRotation, r0) < 1e-3f);
    }

    [Fact]
    public void StrengthPerAxisKeepsOtherAxesStill()
    {
        var t = NewTransform();
        t.DOShakePosition(1f, new Vector3(0.5f, 0, 0));
        // Stops halfway through the 60 frames, while the shake is still on, so that X can be
        // expected to differ from zero afterwards.
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            Assert.Equal(0f, t.LocalPosition.Y);
            Assert.Equal(0f, t.LocalPosition.Z);
        }
        Assert.NotEqual(0f, t.LocalPosition.X);
    }

    [Fact]
    public void NoRandomnessShakesOnOneLine()
    {
        var t = NewTransform();
        t.DOShakePosition(1f, 1f, vibrato: 10, randomness: 0f);
        Vector3? axis = null;
        // 55 of 60 frames keep the samples within the running shake.
        for (int i = 0; i < 55; i++)
        {
            Frames(1);
            var p = t.LocalPosition;
            // Close to the start the offset is too short to give a reliable direction, and
            // normalising it would fail the check for no good reason.
            if (p.Length() < 1e-3f) continue;
            // The first usable offset defines the line that later ones are held to.
            axis ??= Vector3.Normalize(p);
            // The cross product of two unit vectors has the sine of their angle as its length. It
            // is zero for the same and for the opposite direction, so swings to both sides of the
            // start pass.
            Assert.True(Vector3.Cross(axis.Value, Vector3.Normalize(p)).Length() < 1e-3f, $"{p} leaves the line {axis}");
        }
    }

    [Fact]
    public void SnappingShakesInWholeUnits()
    {
        var t = NewTransform();
        // Starts off the whole-number grid, which shows that the offset is snapped and not the
        // resulting position.
        t.LocalPosition = new Vector3(0.5f, 0, 0);
        t.DOShakePosition(1f, 3f, snapping: true);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            var o = t.LocalPosition - new Vector3(0.5f, 0, 0);
            Assert.Equal(new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z)), o);
            seen.Add(o);
        }
        // Staying at the start would also pass the rounding check, so several different offsets
        // are required as well.
        Assert.True(seen.Count > 3, "hardly moved");
    }

    [Fact]
    public void SameSeedShakesTheSameWay()
    {
        List<Vector3> Run()
        {
            // Reset and seed come before the shake is created, so both runs begin from the same
            // world and the same random sequence. Without the new seed the second run would
            // continue the sequence where the first left it.
            World.Reset();
            Rng.SetSeed(99);
            var t = NewTransform();
            t.DOShakePosition(0.5f, 1f);
            var path = new List<Vector3>();
            for (int i = 0; i < 30; i++)
            {
                Frames(1);
                path.Add(t.LocalPosition);
            }
            return path;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void LongShakeStoppedWithCompletionReturnsToTheStart()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(0, 1, 0);
        var shake = t.DOShakePosition(1000f, 0.2f, 20, 90f, false, true);
        // 33 frames are about half a second of 1000, so the return to the start can come only from
        // the completion and not from the shake running out.
        Frames(33);
        Assert.NotEqual(new Vector3(0, 1, 0), t.LocalPosition);
        shake.Kill(complete: true);
        Assert.Equal(new Vector3(0, 1, 0), t.LocalPosition);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PunchSwingsOutFirstAndSettlesBack(float elasticity)
    {
        var t = NewTransform();
        var punch = new Vector3(0, 1, 0);
        t.DOPunchPosition(punch, 1f, vibrato: 6, elasticity: elasticity);
        float most = 0f, least = 0f;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            // The punch has length one, so the dot product is the signed offset along it: positive
            // on the punch side, negative beyond the start.
            float along = Vector3.Dot(t.LocalPosition, punch);
            most = MathF.Max(most, along);
            least = MathF.Min(least, along);
            // In the first two frames the value must already head the way of the punch.
            if (i < 2) Assert.True(along > 0.1f, $"first swing is not along the punch: {along}");
        }
        // The peak has to come near the full punch of 1 without exceeding it beyond rounding.
        Assert.InRange(most, 0.9f, 1.0001f);
        // Elasticity decides how far it swings to the other side: at 0 it must not pass the start,
        // at 1 it must go at least 0.3 beyond it.
        if (elasticity == 0f) Assert.True(least > -1e-4f, $"went past the start: {least}");
        else Assert.True(least < -0.3f, $"never swung back past the start: {least}");
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void PunchScaleAndRotationEndAtTheStart()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(1.5f);
        t.DOPunchScale(new Vector3(0.5f), 0.4f);
        t.DOPunchRotation(new Vector3(0, 0, 30), 0.4f);
        // 0.4 s are 24 frames: the first 12 stop halfway, where the scale must be off its start,
        // and the next 12 finish both punches.
        Frames(12);
        Assert.NotEqual(new Vector3(1.5f), t.LocalScale);
        Frames(12);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        Assert.True(Quat.Angle(t.LocalRotation, Quaternion.Identity) < 1e-3f);
    }
}
