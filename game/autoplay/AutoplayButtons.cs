using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The buttons the scripted player looks for on the screen, and where they are drawn.</summary>
public static class AutoplayButtons
{
    /// <summary>Where a button is drawn (the middle of its screen rectangle), when it shows and can be pressed now.</summary>
    public static Vector2? whereToTap(Button? button)
    {
        if (button is null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable) return null;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return null;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return null;
        var centre = r.Center;
        return AutoPlayer.onScreen(centre, 0f) ? centre : null;
    }

    /// <summary>The next-mechanic button that shows now, if any.</summary>
    public static Vector2? nextButton()
    {
        foreach (var next in EngineObject.FindObjectsByType<UINextMechanicButton>())
            if (whereToTap(next.button) is { } at) return at;
        return null;
    }

    /// <summary>The main menu's Play button, when the menu shows and no scene is loading.</summary>
    public static Vector2? playButton() =>
        EngineObject.FindFirstObjectByType<VelmoLib.SceneManager>()?.sceneOperation is not null ? null : whereToTap(EngineObject.FindFirstObjectByType<MainMenuScreen>()?._playButton);

    /// <summary>The level-complete screen's next-level button, when it shows.</summary>
    public static Vector2? nextLevelButton() => whereToTap(EngineObject.FindFirstObjectByType<UILevelComplete>()?._nextLevelButton);
}
