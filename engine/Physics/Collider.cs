using System.Numerics;

namespace Engine;

/// <summary>
/// A volume that ray casts hit and that takes part in trigger contacts. Its layer is its object's layer.
/// A trigger collider reports overlaps (OnTriggerEnter / OnTriggerExit on the behaviours of both objects)
/// instead of being solid; rays hit triggers too unless told not to (<see cref="Physics.QueriesHitTriggers"/>).
/// Only enabled colliders on active objects count.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts a ray against this collider only (whatever its layer or trigger flag). No hit from inside a solid shape.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || maxDistance <= 0f) return false;
        if (!RaycastShape(ray, maxDistance, out hit)) return false;
        hit.Collider = this;
        return true;
    }

    internal abstract bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit);

    internal abstract ColliderShape WorldShape { get; }

    /// <summary>The point of this collider's volume nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => WorldShape.ClosestPoint(position);

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    /// <summary>Ray against an axis-aligned box in the given local frame; the hit in world terms.</summary>
    internal static bool RaycastLocalBox(Transform t, Vector3 center, Vector3 size, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = t.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        if (!Bounds.RaySlabs(o, d, center - half, center + half, out float tmin, out _, out int axis, out float sign)) return false;
        // the local direction is not unit length, but the ray parameter is the same in both frames
        if (axis < 0 || tmin < 0f || tmin > maxDistance) return false;
        var localNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        hit.Distance = tmin;
        hit.Point = ray.GetPoint(tmin);
        hit.Normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit.TriangleIndex = -1;
        return true;
    }
}
