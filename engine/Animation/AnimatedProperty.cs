namespace Engine.Animation;

/// <summary>A transform channel a clip can drive (local values; rotation as Euler degrees).</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
}
