namespace Engine;

/// <summary>Scene-wide look: the sky material and the ambient light.</summary>
public static class RenderSettings
{
    static RenderSettings() => World.Resetting += Reset;

    /// <summary>
    /// Drawn behind everything by cameras that clear to the sky: a full-screen pass that gets
    /// "_InvViewProj" (clip to world) and "_WorldSpaceCameraPos". Its colours named by
    /// <see cref="SkyTopColorName"/> and <see cref="SkyBottomColorName"/> are also handed to every shader as
    /// "_SkyTopColor" and "_SkyBottomColor" (for reflections).
    /// </summary>
    public static Material? Skybox { get; set; }

    /// <summary>The sky material's colour for the top of the sky; the app names it (its sky shader's own name).</summary>
    public static string? SkyTopColorName { get; set; }

    /// <summary>The sky material's colour for the horizon; the app names it.</summary>
    public static string? SkyBottomColorName { get; set; }

    public static Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);

    public static void Reset()
    {
        Skybox = null;
        AmbientLight = new Color(0.45f, 0.45f, 0.5f, 1f);
    }
}
