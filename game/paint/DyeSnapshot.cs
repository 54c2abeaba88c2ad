using System.Numerics;
using Engine;

/// <summary>
/// The jelly's dye as it was at one moment, kept on the processor to be read at texture coordinates: the
/// colours of the tap-tap pieces come from the dye where each piece left the jelly. Rows run from v = 0
/// (the first row) up, as in the dye texture.
/// </summary>
public sealed class DyeSnapshot
{
    public readonly int width;
    public readonly int height;
    /// <summary>Four floats (RGBA) a texel, row by row from v = 0.</summary>
    public readonly float[] texels;

    public DyeSnapshot(int width, int height, float[]? texels = null)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a dye snapshot needs at least one texel");
        this.width = width;
        this.height = height;
        this.texels = texels ?? new float[width * height * 4];
        if (this.texels.Length < width * height * 4) throw new ArgumentException("too few texels for the size", nameof(texels));
    }

    /// <summary>
    /// The dye's colour at (u, v) in 0..1 (clamped), read bilinearly between texel centres; opaque, each
    /// channel clamped to 0..1 (the field may run a little over in the middle of a fresh burst).
    /// </summary>
    public Color colorAt(Vector2 uv)
    {
        float x = Math.Clamp(uv.X, 0f, 1f) * width - 0.5f, y = Math.Clamp(uv.Y, 0f, 1f) * height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(x), 0, width - 1), y0 = Math.Clamp((int)MathF.Floor(y), 0, height - 1);
        int x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
        float fx = Math.Clamp(x - x0, 0f, 1f), fy = Math.Clamp(y - y0, 0f, 1f);
        var c = Vector3.Lerp(Vector3.Lerp(at(x0, y0), at(x1, y0), fx), Vector3.Lerp(at(x0, y1), at(x1, y1), fx), fy);
        return new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), 1f);
    }

    private Vector3 at(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Vector3(texels[i], texels[i + 1], texels[i + 2]);
    }
}
