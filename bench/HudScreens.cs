using Engine;
using GameScenes;

/// <summary>
/// The interface screens the HUD benchmarks draw, built in the open bench window: "Hud" is the gameplay
/// HUD with all four mechanic panels and their next buttons shown at once (17 texts); "All" is that plus
/// the settings menu and the level-complete screen over it (24 texts, two full-screen dims).
/// </summary>
public static class HudScreens
{
    /// <summary>The game's portrait window that the HUD benchmarks draw in.</summary>
    public const int Width = 540, Height = 960;

    /// <summary>Opens the bench window at the game's portrait size and checks that the device draws at that size.</summary>
    public static void OpenWindow(string benchmarks, string title)
    {
        BenchWindow.Open(Width, Height, benchmarks, title);
        Screen.SetSize(Width, Height);
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        if (w != Width || h != Height) throw new InvalidOperationException($"the window draws {w}x{h} pixels, not {Width}x{Height}");
    }

    public static HudParts Show(string screens)
    {
        var hud = HudBuilder.build(Scenes.ActiveScene, new DataSO { sound = true });
        World.Step(1f / 60f); // the menu navigator starts and localized texts take their words
        foreach (var panel in hud.panels)
        {
            panel.GameObject.SetActive(true);
            panel._canvasGroup!.Alpha = 1f;
        }
        foreach (var next in hud.nextButtons) next.show();
        Settle(hud, 17);
        if (screens == "All") ShowOverlays(hud);
        return hud;
    }

    /// <summary>Opens the settings menu and the level-complete screen over the HUD.</summary>
    public static void ShowOverlays(HudParts hud)
    {
        hud.settingsCanvas.GameObject.SetActive(true);
        hud.levelComplete._completePanel!.SetActive(true);
        hud.levelComplete._canvasGroup!.Alpha = 1f;
        hud.perfectProgress.updateProgress(0.87f);
        Settle(hud, 24);
    }

    private static void Settle(HudParts hud, int expected)
    {
        for (int i = 0; i < 60; i++) World.Step(1f / 60f);
        int shown = TextsShown(hud);
        if (shown != expected) throw new InvalidOperationException($"{shown} texts are shown, not {expected}");
    }

    public static int TextsShown(HudParts hud) => hud.texts.Count(t => t.GameObject.ActiveInHierarchy && t.Enabled);

    /// <summary>One frame of the window: cleared, the interface drawn when asked, finished by the device, swapped.</summary>
    public static void Frame(bool withInterface)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (withInterface) Engine.UI.UISystem.DrawNow();
        Graphics.Finish();
        Raylib_cs.Raylib.EndDrawing();
    }
}
