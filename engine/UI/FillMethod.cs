namespace Engine.UI;

/// <summary>How a filled image shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>Clockwise round the centre, starting at the top (a pie, or a ring with <see cref="Image.RingThickness"/>).</summary>
    Radial360,
}
