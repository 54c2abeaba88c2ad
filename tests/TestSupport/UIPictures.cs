using Engine;
using Engine.UI;

namespace TestSupport;

/// <summary>Pictures of the interface for GPU tests.</summary>
public static class UIPictures
{
    /// <summary>
    /// The interface as laid out now, drawn afresh (never laid over from its kept layer) into the target
    /// over a plain backdrop in one frame of the window, as the game draws it, and read back (RGBA floats,
    /// rows from the bottom).
    /// </summary>
    public static float[] DrawFresh(RenderTexture target, Color backdrop)
    {
        Graphics.SetRenderTarget(target);
        Graphics.Clear(backdrop);
        Graphics.SetRenderTarget(null);
        var before = UISystem.TargetTexture;
        UISystem.TargetTexture = target;
        UILayerCache.Enabled = false;
        try
        {
            Raylib_cs.Raylib.BeginDrawing();
            UISystem.DrawNow();
            Raylib_cs.Raylib.EndDrawing();
        }
        finally
        {
            UILayerCache.Enabled = true;
            UISystem.TargetTexture = before;
        }
        return target.ReadPixels()!;
    }
}
