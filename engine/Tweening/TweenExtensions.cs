using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens of transforms and fadeables. The target of each is the transform (or the fadeable), so
/// <c>transform.DOKill()</c> and <c>Tweens.Kill(transform)</c> stop them, and destroying the object ends them.
/// Moves and rotations without "Local" act in world space; scales, shakes and punches act locally.
/// </summary>
public static class TweenExtensions
{
    // ---- moves ----

    public static Tween DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, endValue, duration, TweenOps.Vector3Ops.Instance).SetTarget(t);

    public static Tween DOMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position.X, static (o, x) => { var tr = (Transform)o; var p = tr.Position; p.X = x; tr.Position = p; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position.Y, static (o, y) => { var tr = (Transform)o; var p = tr.Position; p.Y = y; tr.Position = p; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position.Z, static (o, z) => { var tr = (Transform)o; var p = tr.Position; p.Z = z; tr.Position = p; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, endValue, duration, TweenOps.Vector3Ops.Instance).SetTarget(t);

    public static Tween DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition.X, static (o, x) => { var tr = (Transform)o; var p = tr.LocalPosition; p.X = x; tr.LocalPosition = p; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition.Y, static (o, y) => { var tr = (Transform)o; var p = tr.LocalPosition; p.Y = y; tr.LocalPosition = p; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition.Z, static (o, z) => { var tr = (Transform)o; var p = tr.LocalPosition; p.Z = z; tr.LocalPosition = p; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    /// <summary>
    /// Moves by <paramref name="by"/> in world space, adding only its own change every frame, so several
    /// blendable moves (and other code moving the object) add up instead of overriding each other.
    /// </summary>
    public static Tween DOBlendableMoveBy(this Transform t, Vector3 by, float duration)
    {
        var applied = Vector3.Zero;
        return Tweens.Value(Vector3.Zero, by, duration, v =>
        {
            t.Position += v - applied;
            applied = v;
        }).SetTarget(t);
    }

    // ---- rotations ----

    /// <summary>Rotates to the world Euler angles (degrees); <see cref="RotateMode.Fast"/> takes the shortest way.</summary>
    public static Tween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        StartRotation(t, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q, endValue, mode, duration);

    public static Tween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        StartRotation(t, static o => ((Transform)o).LocalRotation, static (o, q) => ((Transform)o).LocalRotation = q, endValue, mode, duration);

    private static Tween StartRotation(Transform t, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 endValue, RotateMode mode, float duration)
    {
        var r = TweenPool<RotationTweener>.Take();
        r.Begin(t, getter, setter, endValue, mode, duration);
        return Tweens.Add(r).SetTarget(t);
    }

    /// <summary>Rotates to the world rotation along the shortest way.</summary>
    public static Tween DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q, endValue, duration, TweenOps.QuaternionOps.Instance).SetTarget(t);

    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalRotation, static (o, q) => ((Transform)o).LocalRotation = q, endValue, duration, TweenOps.QuaternionOps.Instance).SetTarget(t);

    /// <summary>Turns (shortest way) until the forward axis points at <paramref name="towards"/>, seen from where the object is when the tween starts.</summary>
    public static Tween DOLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        var upAxis = up ?? Vector3.UnitY;
        var look = TweenPool<Tweener<Quaternion>>.Take();
        look.Begin(
            () => t.Rotation,
            q => t.Rotation = q,
            () =>
            {
                var dir = towards - t.Position;
                return dir.LengthSquared() < 1e-12f ? t.Rotation : Quat.LookRotation(dir, upAxis);
            },
            duration,
            TweenOps.QuaternionOps.Instance);
        return Tweens.Add(look).SetTarget(t);
    }

    // ---- scales ----

    public static Tween DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, endValue, duration, TweenOps.Vector3Ops.Instance).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tween DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    public static Tween DOScaleX(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalScale.X, static (o, x) => { var tr = (Transform)o; var s = tr.LocalScale; s.X = x; tr.LocalScale = s; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOScaleY(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalScale.Y, static (o, y) => { var tr = (Transform)o; var s = tr.LocalScale; s.Y = y; tr.LocalScale = s; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    public static Tween DOScaleZ(this Transform t, float endValue, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalScale.Z, static (o, z) => { var tr = (Transform)o; var s = tr.LocalScale; s.Z = z; tr.LocalScale = s; }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(t);

    // ---- punches: out along a direction and back, swinging weaker, ending where they started ----

    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        OffsetPathTweener.Start(t, OffsetPathTweener.Channel.LocalPosition, punch: true, duration, punch, vibrato, elasticity, fadeOut: true, snapping);

    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        OffsetPathTweener.Start(t, OffsetPathTweener.Channel.LocalScale, punch: true, duration, punch, vibrato, elasticity, fadeOut: true);

    /// <summary>A punch of the local rotation; <paramref name="punch"/> is in Euler degrees.</summary>
    public static Tween DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        OffsetPathTweener.Start(t, OffsetPathTweener.Channel.LocalRotation, punch: true, duration, punch, vibrato, elasticity, fadeOut: true);

    // ---- shakes: random back-and-forth moves, ending where they started ----

    /// <summary>
    /// Shakes the local position. <paramref name="strength"/>: the largest offset; <paramref name="vibrato"/>:
    /// about how many shakes per second; <paramref name="randomness"/>: how many degrees each shake may turn
    /// away from going straight back (0: back and forth on one line); <paramref name="snapping"/>: whole
    /// units only; <paramref name="fadeOut"/>: the strength decays to 0 by the end.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (zero on an axis: no shake along it).</summary>
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        OffsetPathTweener.Start(t, OffsetPathTweener.Channel.LocalPosition, punch: false, duration, strength, vibrato, randomness, fadeOut, snapping);

    /// <summary>Shakes the local rotation; <paramref name="strength"/> is in degrees.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        OffsetPathTweener.Start(t, OffsetPathTweener.Channel.LocalRotation, punch: false, duration, strength, vibrato, randomness, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        OffsetPathTweener.Start(t, OffsetPathTweener.Channel.LocalScale, punch: false, duration, strength, vibrato, randomness, fadeOut);

    // ---- fades ----

    /// <summary>Fades the opacity to <paramref name="endAlpha"/>.</summary>
    public static Tween DOFade(this IFadeable target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(target, static o => ((IFadeable)o).Alpha, static (o, a) => ((IFadeable)o).Alpha = a, endAlpha, duration, TweenOps.FloatOps.Instance).SetTarget(target);
    }

    // ---- killing ----

    /// <summary>Kills the tweens whose target (or id) is this object; see <see cref="Tweens.Kill"/>.</summary>
    public static int DOKill(this object target, bool complete = false) => Tweens.Kill(target, complete);
}
