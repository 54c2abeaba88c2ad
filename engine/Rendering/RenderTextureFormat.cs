namespace Engine;

/// <summary>Channel layout of a <see cref="RenderTexture"/>.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels (0..1).</summary>
    ARGB32,
    /// <summary>Four 16-bit float channels.</summary>
    ARGBHalf,
    /// <summary>Two 16-bit float channels (stored as four where the device cannot render into two), use .rg.</summary>
    RGHalf,
    /// <summary>One 16-bit float channel (stored as four when the device cannot render into one), use .r.</summary>
    RHalf,
    /// <summary>Four 32-bit float channels.</summary>
    ARGBFloat,
}
