using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn as an interface image, with its pivot and pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }

    /// <summary>x, y, width, height in texture pixels.</summary>
    public Vector4 Rect { get; }

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name => Texture.Name;
}
