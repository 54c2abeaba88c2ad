namespace Engine;

/// <summary>Something drawn in one tint colour (interface images, texts).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
