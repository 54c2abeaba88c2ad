/// <summary>Whether a mechanic panel is the one on screen.</summary>
public enum UIMechanicPanelState
{
    DEACTIVE = 0,
    ACTIVE = 1,
}
