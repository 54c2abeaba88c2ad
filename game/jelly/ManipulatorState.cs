/// <summary>Where a pressing tool is in its cycle: on the rack, held, pressing, refilling, or being picked up.</summary>
public enum ManipulatorState
{
    INACTIVE = 0,
    IDLE = 1,
    MANIPULATING = 2,
    RELOADING = 3,
    ANIMATING = 4,
}
