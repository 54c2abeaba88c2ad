namespace Engine.Particles;

/// <summary>Sprites that particle systems draw when they are given none.</summary>
public static class ParticleSprites
{
    public const int SoftRoundSize = 64;

    private static Texture2D? _softRound;

    /// <summary>
    /// A white disc whose opacity falls off smoothly from the centre to zero at the rim (a glow, no hard edge),
    /// made once on first use.
    /// </summary>
    public static Texture2D SoftRound => _softRound ??= MakeSoftRound(SoftRoundSize);

    internal static Texture2D MakeSoftRound(int size)
    {
        var t = new Texture2D(size, size, "ParticleSoftRound");
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r2 = dx * dx + dy * dy;
                float a = 0f;
                if (r2 < 1f)
                {
                    // a bright core inside a wide halo, both reaching zero at the rim
                    float edge = (1f - r2) * (1f - r2);
                    a = edge * (0.35f + 0.65f * MathF.Exp(-r2 * 5f));
                }
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        return t;
    }
}
