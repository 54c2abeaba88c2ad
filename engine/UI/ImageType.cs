namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or the colour) stretched over the rectangle; rounded corners when a corner radius is set.</summary>
    Simple,
    /// <summary>Only the part given by the fill amount is drawn (see <see cref="FillMethod"/>).</summary>
    Filled,
}
