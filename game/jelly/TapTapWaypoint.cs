using System.Numerics;
using Engine;

/// <summary>A pose of the package on its run: world position, Euler angles in degrees and scale.</summary>
public readonly record struct TapTapWaypoint(Vector3 position, Vector3 euler, Vector3 scale)
{
    public void applyTo(Transform t)
    {
        t.Position = position;
        t.EulerAngles = euler;
        t.LocalScale = scale;
    }
}
