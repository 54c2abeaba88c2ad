using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// The package that flies in after the last tap and collects the jelly pieces: it travels between
/// waypoints at a given speed (moving, turning the shortest way and scaling to each waypoint's pose) and
/// grows taller with every piece put into it.
/// </summary>
public class JellyPackage : Behaviour
{
    /// <summary>The box into which collected pieces are put: its world position is the centre, its world scale the size.</summary>
    public Transform _spawnTransform = null!;
    public float _jellyColliderScale = 1f;

    /// <summary>
    /// Flies to t's pose: duration = distance ÷ speed; moves to its position, turns to its Euler angles the
    /// shortest way and scales to its local scale; onComplete runs when the scaling is done. A speed of
    /// zero or less cannot be flown: the package arrives at once, with a warning.
    /// </summary>
    public void setTransformTo(Transform t, float speed, Action? onComplete = null)
    {
        float distance = Vector3.Distance(Transform.Position, t.Position);
        float duration;
        if (speed > 0f && float.IsFinite(speed)) duration = distance / speed;
        else
        {
            Log.Warning($"[JellyPackage::setTransformTo] The package speed {speed} is not a positive number; the package jumps to '{t.Name}'.");
            duration = 0f;
        }
        Transform.DOMove(t.Position, duration);
        Transform.DORotate(t.EulerAngles, duration, RotateMode.Fast);
        var scaling = Transform.DOScale(t.LocalScale, duration);
        if (onComplete is not null) scaling.OnComplete(onComplete);
    }

    /// <summary>Puts a piece at a random point of the spawn box, under the package, and makes the package taller.</summary>
    public void addToPackage(TapTapParticle particle, float particleScaleFactor, float scaleIncrease)
    {
        particle.Transform.SetParent(Transform, true);
        var w = _spawnTransform.LossyScale;
        particle.Transform.Position = _spawnTransform.Position + new Vector3(
            Rng.Range(-w.X / 2f, w.X / 2f), Rng.Range(-w.Y / 2f, w.Y / 2f), Rng.Range(-w.Z / 2f, w.Z / 2f));
        particle.addedToPackage(particleScaleFactor, _jellyColliderScale);
        Transform.LocalScale += new Vector3(0f, scaleIncrease, 0f);
    }
}
