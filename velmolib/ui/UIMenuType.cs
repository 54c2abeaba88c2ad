namespace VelmoLib.UI;

public enum UIMenuType
{
    Game = 0,
    Tutorial = 1,
    EndGame = 2,
}
