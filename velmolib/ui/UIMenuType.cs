namespace VelmoLib.UI;

public enum UIMenuType
{
    Game = 0,
    Tutorial = 1,
    EndGame = 2,
    /// <summary>The settings menu opened from the HUD.</summary>
    Settings = 3,
    /// <summary>The main menu's own screen.</summary>
    MainMenu = 4,
}
