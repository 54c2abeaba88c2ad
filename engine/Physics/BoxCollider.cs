using System.Numerics;

namespace Engine;

/// <summary>A box in the object's local frame (centre and size), turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => MeshRenderer.TransformBounds(new Bounds(Center, Size), Transform.LocalToWorldMatrix);

    internal override ColliderShape WorldShape => ColliderShape.Box(Transform, Center, Size);

    internal override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit) =>
        RaycastLocalBox(Transform, Center, Size, ray, maxDistance, out hit);
}
