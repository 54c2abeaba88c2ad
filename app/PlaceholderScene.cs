using System.Numerics;
using Raylib_cs;

namespace App;

/// <summary>
/// What the window shows until the game's renderer draws scenes: a sky, a ground plane, a plate and a
/// jelly-coloured dome under a portrait camera.
/// </summary>
public static class PlaceholderScene
{
    public static void Draw(int width, int height)
    {
        // sky gradient
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(150, 205, 250, 255), new Color(250, 225, 240, 255));
        var cam = new Camera3D(new Vector3(0, 6.5f, -7.5f), new Vector3(0, 0.6f, 0), Vector3.UnitY, 40f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(40, 40), new Color(245, 196, 160, 255));
        Raylib.DrawCylinder(new Vector3(0, 0, 0), 2.4f, 2.2f, 0.18f, 48, new Color(250, 250, 252, 255));
        Raylib.DrawSphereEx(new Vector3(0, 0.18f, 0), 1.5f, 24, 32, new Color(240, 80, 140, 255));
        Raylib.EndMode3D();
    }
}
