namespace VelmoLib;

public static class Layers
{
    /// <summary>Collision layer of the pressing tools.</summary>
    public const int MANIPULATOR = 12;
}
