using System.Numerics;

namespace Engine.UI;

/// <summary>Any texture (render textures included) drawn over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown: x, y, width, height in texture coordinates (0..1, v upwards).</summary>
    public Vector4 UVRect { get; set; } = new(0, 0, 1, 1);

    internal override bool AddLook(ref UIHash h)
    {
        base.AddLook(ref h);
        h.Add(UVRect);
        return AddTexture(ref h, Texture);
    }

    internal override void Draw(in UIRect rect, float groupAlpha, float ppu) => UIDraw.DrawRawImage(this, rect, groupAlpha);
}
