using Engine;

namespace VelmoLib;

public static partial class VelmoExtensions
{
    /// <summary>Keeps red, green and blue and takes the new alpha (images and texts alike).</summary>
    public static void setAlpha(this IHasColor element, float alpha)
    {
        var c = element.Color;
        c.A = alpha;
        element.Color = c;
    }

    public static void setScale(this Transform rect, float scale) => rect.LocalScale = new System.Numerics.Vector3(scale);

    /// <summary>Replaces the world x; returns the previous x.</summary>
    public static float setX(this Transform rect, float x)
    {
        var p = rect.Position;
        float old = p.X;
        rect.Position = p with { X = x };
        return old;
    }

    /// <summary>Replaces the world y; returns the previous y.</summary>
    public static float setY(this Transform rect, float y)
    {
        var p = rect.Position;
        float old = p.Y;
        rect.Position = p with { Y = y };
        return old;
    }

    /// <summary>Replaces the world z; returns the previous z.</summary>
    public static float setZ(this Transform rect, float z)
    {
        var p = rect.Position;
        float old = p.Z;
        rect.Position = p with { Z = z };
        return old;
    }

    /// <summary>A sprite over the whole texture, pivot (0, 0), 100 pixels per unit.</summary>
    public static Sprite convertToSprite(this Texture texture) =>
        new(texture, new System.Numerics.Vector4(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero, 100f);
}
