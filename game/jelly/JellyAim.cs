using System.Numerics;
using Engine;

/// <summary>
/// What the finger points at on the jelly: every tool that acts on the jelly (the shaping tools, the cups
/// that pour, the popper) puts its contact point here, so what the player holds lands where the player
/// points. Off the jelly the finger points at a floor plane, kept within the table's reach.
/// </summary>
public static class JellyAim
{
    /// <summary>How far from the middle of the plate a tool may be carried: just inside the plate, so what it drops stays on the plate and in view.</summary>
    public const float TableReach = 1.45f;

    /// <summary>
    /// The point under a pixel: where the camera's ray first meets the jelly's live shape, else where it
    /// meets the floor plane at <paramref name="floorHeight"/> (pulled in to <see cref="TableReach"/>); none
    /// without a camera or when the ray runs above the horizon. The jelly is aimed at in its rest shape (without
    /// dents and wobble); <paramref name="shapeOfPressStart"/> keeps the shape of the previous aim, for a press
    /// that is working the jelly under the finger.
    /// </summary>
    public static Vector3? pointUnder(Camera? camera, ElasticMesh? jelly, Vector2 screen, float floorHeight, bool shapeOfPressStart = false)
    {
        if (camera is null) return null;
        if (jelly != null && jelly.raycastUndented(camera.ScreenPointToRay(screen), shapeOfPressStart) is { } hit) return hit;
        if (!ScreenDrag.PointOnPlane(camera, ScreenDrag.Floor(floorHeight), screen, out var point)) return null;
        var flat = new Vector2(point.X, point.Z);
        if (flat.Length() > TableReach) flat = Vector2.Normalize(flat) * TableReach;
        return new Vector3(flat.X, floorHeight, flat.Y);
    }

    /// <summary>The point on the jelly straight below a world point (its top surface there), or none off the jelly.</summary>
    public static Vector3? below(ElasticMesh? jelly, Vector3 above) =>
        jelly == null ? null : jelly.raycastMesh(new Ray(above + Vector3.UnitY * 10f, -Vector3.UnitY));

    /// <summary>
    /// What a press takes: the first collider of the layers under the finger, else under where the finger was
    /// a frame ago (a quick grab moves in the very frame it goes down). False without a camera or a hit.
    /// </summary>
    public static bool pickUnderPress(Camera? camera, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (camera is null) return false;
        ReadOnlySpan<Vector2> points = [Input.Frame.Position, Input.PointerPositionBefore];
        foreach (var at in points)
            if (Physics.Raycast(camera.ScreenPointToRay(at), out hit, maxDistance, layerMask) && hit.Collider != null) return true;
        return false;
    }
}
