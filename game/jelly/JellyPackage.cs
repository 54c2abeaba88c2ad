using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// The package that flies in after the last tap and collects the jelly pieces: it travels between
/// waypoints at a given speed (moving, turning the shortest way and scaling to each waypoint's pose), every
/// piece hops into it along a short arc and it grows taller with each; at the end its lid closes.
/// </summary>
public class JellyPackage : Behaviour
{
    /// <summary>The box into which collected pieces are put: its world position is the centre, its world scale the size.</summary>
    public Transform _spawnTransform = null!;
    public float _jellyColliderScale = 1f;
    /// <summary>The lid's hinge (none: a package without a lid); turned to no rotation it is closed.</summary>
    public Transform? _lid;
    /// <summary>The hinge's turn while the lid stands open.</summary>
    public Vector3 _lidOpenEuler = new(105f, 0f, 0f);
    public float _lidCloseDuration = 0.4f;
    /// <summary>Seconds of a piece's hop from where it lies into the package.</summary>
    public float _flightDuration = 0.3f;
    /// <summary>How high a piece's hop arcs above the straight line, in the package's units.</summary>
    public float _flightArc = 0.5f;

    private bool _lidClosed;

    /// <summary>Whether the lid has closed (a package without a lid counts as closed once told to close).</summary>
    public bool lidClosed => _lidClosed;

    /// <summary>Stands the lid open again (a new level's package).</summary>
    public void openLid()
    {
        _lidClosed = false;
        if (_lid is null) return;
        _lid.DOKill();
        _lid.LocalEulerAngles = _lidOpenEuler;
    }

    /// <summary>Swings the lid shut over the pieces; onClosed runs when it has closed.</summary>
    public void closeLid(Action? onClosed = null)
    {
        void closed()
        {
            _lidClosed = true;
            Transform.DOPunchScale(new Vector3(0.06f, -0.08f, 0.06f), 0.35f, 5, 0.6f);
            onClosed?.Invoke();
        }
        if (_lid is null)
        {
            closed();
            return;
        }
        _lid.DOKill();
        _lid.DOLocalRotate(Vector3.Zero, _lidCloseDuration).SetEase(Ease.InQuad).OnComplete(closed);
    }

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

    /// <summary>
    /// Takes a piece in: it rides with the package from now on and hops along an arc to a random point of
    /// the spawn box; as it lands there it is added (its sparkles, its smaller size) and the package grows.
    /// </summary>
    public void addToPackage(TapTapParticle particle, float particleScaleFactor, float scaleIncrease)
    {
        var piece = particle.Transform;
        piece.DOKill();
        // it stops falling on its own: the package carries it
        particle._rb.IsKinematic = true;
        piece.SetParent(Transform, true);
        var w = _spawnTransform.LossyScale;
        var target = Transform.InverseTransformPoint(_spawnTransform.Position + new Vector3(
            Rng.Range(-w.X / 2f, w.X / 2f), Rng.Range(-w.Y / 2f, w.Y / 2f), Rng.Range(-w.Z / 2f, w.Z / 2f)));
        var from = piece.LocalPosition;
        void landed()
        {
            piece.LocalPosition = target;
            particle.addedToPackage(particleScaleFactor, _jellyColliderScale);
            Transform.LocalScale += new Vector3(0f, scaleIncrease, 0f);
        }
        if (_flightDuration <= 0f)
        {
            landed();
            return;
        }
        float arc = _flightArc;
        Tweens.Value(0f, 1f, _flightDuration, t =>
        {
            if (particle == null) return;
            piece.LocalPosition = Vector3.Lerp(from, target, t) + new Vector3(0f, 4f * arc * t * (1f - t), 0f);
        }).SetEase(Ease.Linear).SetTarget(piece).OnComplete(landed);
    }
}
