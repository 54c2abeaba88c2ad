using System.Numerics;
using Engine;

namespace VelmoLib;

/// <summary>A marker whose world position can end a motion path; editing tools show it as a sphere.</summary>
public class TargetPoint : Behaviour
{
    public Color _gizmoColor = new(1f, 0f, 1f, 1f);
    public float _gizmoRadius = 1f;
    public bool _showWireframe;

    /// <summary>The marker's own origin in world space.</summary>
    public Vector3 worldPosition => Transform.Position;
}
