/// <summary>Whether a mechanic is the active one.</summary>
public enum MechanicState
{
    DEACTIVE = 0,
    ACTIVE = 1,
}
