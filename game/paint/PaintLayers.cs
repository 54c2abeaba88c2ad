/// <summary>Collision layers of the paint pieces: the boxes the selection ray finds, the particles, and the popper's trigger.</summary>
public static class PaintLayers
{
    public const int PAINT_BOX = 16;
    public const int PAINT_PARTICLE = 17;
    public const int PAINT_POPPER = 18;
}
