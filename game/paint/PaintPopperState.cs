/// <summary>Whether the paint popper is firing.</summary>
public enum PaintPopperState
{
    IDLE = 0,
    SHOOTING = 1,
}
