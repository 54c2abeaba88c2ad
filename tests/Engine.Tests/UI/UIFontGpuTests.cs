/*
 * Draws text through the UI into a render texture and counts bright pixels to see which font was
 * used. The missing font is drawn first and the default one second, and equal counts show that the
 * first fell back to the second. The error log is checked after each drawing, so it must hold one
 * entry throughout.
 */
using Engine;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class UIFontGpuTests : EngineTest
{
    /// <summary>Draws one white text on black into the render texture and counts the lit pixels.</summary>
    private static int LitPixels(RenderTexture rt, UIFont font)
    {
        Graphics.SetRenderTarget(rt);
        Graphics.Clear(Color.Black);
        Graphics.SetRenderTarget(null);
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        var text = RectTransform.Create("text", go.Transform).Stretch().GameObject.AddComponent<Text>();
        text.Font = font;
        text.Value = "Jelly";
        text.FontSize = 120;
        UISystem.TargetTexture = rt;
        // one frame of the window, as the game draws it
        Raylib_cs.Raylib.BeginDrawing();
        UISystem.DrawNow();
        Raylib_cs.Raylib.EndDrawing();
        // Removes the canvas at once, since a later call draws its own and the counts must not
        // include this text.
        EngineObject.DestroyImmediate(go);
        var px = rt.ReadPixels()!;
        int lit = 0;
        // A pixel takes four values, and the first is enough to tell white text from the black
        // background.
        for (int i = 0; i < px.Length; i += 4) if (px[i] > 0.5f) lit++;
        return lit;
    }

    [GpuFact]
    public void The_shipped_font_draws_and_a_missing_one_logs_once_and_falls_back_to_it() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var rt = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        // Creating the font is not yet expected to be enough for the error. It is looked for only
        // after the text has been drawn.
        var missing = new UIFont("/no/such/font.ttf");
        int fallback = LitPixels(rt, missing);
        var error = Assert.Single(Logs.Errors);
        Assert.Contains("/no/such/font.ttf", error);
        Assert.False(missing.IsLoaded);

        int shipped = LitPixels(rt, UIFont.Default);
        Assert.True(UIFont.Default.IsLoaded);
        // Equal counts would also result from two empty pictures, so a minimum number of lit
        // pixels is needed for the comparison below to mean anything.
        Assert.True(shipped > 800, $"{shipped} lit pixels");
        Assert.Equal(shipped, fallback);
        Assert.Single(Logs.Errors);
    });
}
