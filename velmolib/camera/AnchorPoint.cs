using System.Numerics;

namespace VelmoLib;

/// <summary>
/// One anchor of a motion path, with absolute handles: <see cref="controlPoint0"/> is the outgoing handle
/// of the first anchor and the incoming handle of every later one; <see cref="controlPoint1"/> is the
/// outgoing handle of an anchor between the first and the last. The rotation is stored, not used by the math.
/// </summary>
public sealed class AnchorPoint
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 controlPoint0;
    public Vector3 controlPoint1;

    public AnchorPoint() { }

    public AnchorPoint(Vector3 position) => this.position = position;

    public AnchorPoint(Vector3 position, Quaternion rotation) : this(position) => this.rotation = rotation;

    public AnchorPoint(Vector3 position, Quaternion rotation, Vector3 controlPoint0) : this(position, rotation) => this.controlPoint0 = controlPoint0;

    public AnchorPoint(Vector3 position, Quaternion rotation, Vector3 controlPoint0, Vector3 controlPoint1)
        : this(position, rotation, controlPoint0) => this.controlPoint1 = controlPoint1;

    /// <summary>A new anchor at the origin with identity rotation and zero handles.</summary>
    public static AnchorPoint zero => new();

    public static Vector3 operator -(AnchorPoint a, AnchorPoint b) => a.position - b.position;

    public static Vector3 operator +(AnchorPoint a, AnchorPoint b) => a.position + b.position;

    public static Vector3 operator +(AnchorPoint a, Vector3 v) => a.position + v;
}
