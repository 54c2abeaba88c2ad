namespace Engine;

/// <summary>Scene-wide look: the sky material and the ambient light.</summary>
public static class RenderSettings
{
    static RenderSettings() => World.Resetting += Reset;

    /// <summary>
    /// Drawn behind everything by cameras that clear to the sky: a full-screen pass that gets
    /// "_InvViewProj" (clip to world) and "_WorldSpaceCameraPos". Its "_TopColor" and "_BottomColor"
    /// are also handed to every shader as "_SkyTopColor" and "_SkyBottomColor" (for reflections).
    /// </summary>
    public static Material? Skybox { get; set; }

    public static Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);

    public static void Reset()
    {
        Skybox = null;
        AmbientLight = new Color(0.45f, 0.45f, 0.5f, 1f);
    }
}
