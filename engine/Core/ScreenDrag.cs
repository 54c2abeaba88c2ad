using System.Numerics;

namespace Engine;

/// <summary>
/// The one place where a pointer on the screen becomes a place in the world: the ray from the camera
/// through the pixel meets a plane, and a drag is the way between the places of its two ends. Pixels are counted from the window's top-left corner with y
/// running down the screen, as <see cref="PointerFrame"/> and <see cref="Camera.ScreenPointToRay"/> count
/// them, so a finger moving up the screen moves a thing on a floor plane away from the camera.
/// </summary>
public static class ScreenDrag
{
    /// <summary>Where the ray through a pixel meets the plane; false when it runs parallel to it or away from it.</summary>
    public static bool PointOnPlane(Camera camera, Plane plane, Vector2 screen, out Vector3 point)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (plane.Raycast(ray, out float enter))
        {
            point = ray.GetPoint(enter);
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>A horizontal plane at a height (normal up).</summary>
    public static Plane Floor(float height) => new(Vector3.UnitY, new Vector3(0f, height, 0f));
}
