using System.Numerics;
using Engine;

namespace VelmoLib;

/// <summary>
/// A camera the camera manager manages: its registry key (<see cref="type"/>) and how it relates to a
/// target. The target's point is <see cref="targetOffset"/> taken in the target's own coordinates, so it
/// turns and scales with the target.
/// </summary>
public class BaseCamera : Behaviour
{
    public CameraType _type = CameraType.Game;
    public CameraBehaviour _cameraBehaviour = CameraBehaviour.Fixed;
    public Transform? _target;
    public Vector3 _targetOffset;
    public float _smoothVelocity;
    public Vector3 _localPosition;
    public Vector3 _velocity;
    public Camera? _camera;

    public CameraType type => _type;

    public CameraBehaviour cameraBehaviour => _cameraBehaviour;

    /// <summary>The camera on the same object.</summary>
    public Camera cam => _camera ??= GetComponent<Camera>() ?? throw new InvalidOperationException($"[BaseCamera::cam] '{Name}' has no camera component!");

    public virtual Transform? target
    {
        get => _target;
        set => _target = value;
    }

    public virtual Vector3 targetOffset
    {
        get => _targetOffset;
        set => _targetOffset = value;
    }

    public virtual float smoothVelocity => _smoothVelocity;

    protected override void Awake() => _camera = GetComponent<Camera>();

    public virtual void setTarget(Transform? target) => _target = target;

    /// <summary>Before a transition to this camera: a camera that sets its position goes to its target's point.</summary>
    public virtual void prepareCameraToTransition()
    {
        if (_cameraBehaviour == CameraBehaviour.SetPosition && _target is not null)
            Transform.Position = _target.TransformPoint(_targetOffset);
    }

    /// <summary>A hook for derived cameras; does nothing here.</summary>
    public virtual void updatePositionRelatedToTargetInTransition() { }

    protected override void Update()
    {
        if (_cameraBehaviour != CameraBehaviour.Follow || _target is null) return;
        Transform.Position = _target.TransformPoint(_targetOffset);
        _localPosition = _target.InverseTransformPoint(Transform.Position);
    }
}
