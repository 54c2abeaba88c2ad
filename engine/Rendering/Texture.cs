using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>An image on the graphics device: a <see cref="Texture2D"/> made from pixels, or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Clamp;

    protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' needs a positive size, not {width}x{height}");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode
    {
        get => _filter;
        set { _filter = value; ApplySampling(); }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrap;
        set { _wrap = value; ApplySampling(); }
    }

    /// <summary>The device texture id, creating it when needed; 0 without a graphics device.</summary>
    internal abstract uint TextureId { get; }

    /// <summary>The id if the device texture exists, else 0 (never creates).</summary>
    internal abstract uint ExistingTextureId { get; }

    protected void ApplySampling()
    {
        uint id = ExistingTextureId;
        if (id == 0) return;
        int filter = _filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int wrap = _wrap == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    /// <summary>A channel value (0..1) in 8-bit steps: rounded, clamped to 0..255.</summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"{GetType().Name} {Name} {Width}x{Height}";
}
