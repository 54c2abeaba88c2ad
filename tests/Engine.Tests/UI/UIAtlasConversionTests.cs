/*
 * Feeds all 65536 pairs of grey and alpha through UIAtlas.GrayAlphaToRgba and compares the result
 * byte for byte with the drawing library's own conversion.
 */
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

public class UIAtlasConversionTests
{
    [Fact]
    public unsafe void Grey_and_alpha_texels_become_the_very_bytes_the_drawing_library_makes_of_them()
    {
        // every pair of grey and alpha values once: 256 x 256 texels
        const int size = 256;
        var source = new byte[size * size * 2];
        for (int g = 0; g < size; g++)
            for (int a = 0; a < size; a++)
            {
                // Two bytes per texel: grey 1 with alpha 2 is texel 258, at bytes 516 and 517.
                source[(g * size + a) * 2] = (byte)g;
                source[(g * size + a) * 2 + 1] = (byte)a;
            }
        // The buffer comes from the library's allocator because ImageFormat frees it and puts a
        // new one in its place, which UnloadImage frees at the end.
        var data = (byte*)Raylib.MemAlloc((uint)source.Length);
        source.CopyTo(new Span<byte>(data, source.Length));
        var image = new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var expected = new ReadOnlySpan<byte>(image.Data, size * size * 4).ToArray();
            var converted = new byte[size * size * 4];
            UIAtlas.GrayAlphaToRgba(source, converted);
            for (int i = 0; i < converted.Length; i++)
                Assert.True(expected[i] == converted[i], $"texel {i / 4} channel {i % 4}: the library makes {expected[i]}, the conversion {converted[i]}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
