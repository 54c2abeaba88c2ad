/// <summary>The gestures the first-time hints show, one per kind of step.</summary>
public enum FirstTimeHint
{
    /// <summary>Tap a tool on the rack, then press the jelly with it.</summary>
    SHAPE = 0,
    /// <summary>Hold a box of candies over the jelly.</summary>
    POUR = 1,
    /// <summary>Hold the popper on the jelly and sweep it across.</summary>
    POP = 2,
    /// <summary>Hold the dye injector in the jelly and move it about (the bonus painting step).</summary>
    PAINT = 3,
    /// <summary>Tap the jelly.</summary>
    TAP = 4,
}
