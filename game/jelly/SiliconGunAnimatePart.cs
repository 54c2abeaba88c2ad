using System.Numerics;
using Engine;

/// <summary>
/// One moving part of the silicone gun (the plunger, the cartridge's fill): it slides between its full
/// pose (where it was when <see cref="init"/> ran) and the empty pose given by another transform.
/// </summary>
public sealed class SiliconGunAnimatePart
{
    public Transform _animatePart = null!;
    /// <summary>The empty pose: its local position and local scale.</summary>
    public Transform _animateTo = null!;
    private Vector3 _animatePartInitialPosition;
    private Vector3 _animatePartInitialScale;

    public SiliconGunAnimatePart() { }

    public SiliconGunAnimatePart(Transform part, Transform emptyPose)
    {
        _animatePart = part;
        _animateTo = emptyPose;
    }

    /// <summary>Records the part's current local position and scale as the full pose.</summary>
    public void init()
    {
        _animatePartInitialPosition = _animatePart.LocalPosition;
        _animatePartInitialScale = _animatePart.LocalScale;
    }

    /// <summary>remaining 1: the full pose; 0: the empty pose.</summary>
    public void update(float remaining)
    {
        _animatePart.LocalPosition = Vector3.Lerp(_animateTo.LocalPosition, _animatePartInitialPosition, remaining);
        _animatePart.LocalScale = Vector3.Lerp(_animateTo.LocalScale, _animatePartInitialScale, remaining);
    }
}
