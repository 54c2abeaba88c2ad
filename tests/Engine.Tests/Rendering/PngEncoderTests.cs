/*
 * Encodes generated pictures to PNG, decodes them with the test helper and compares every byte,
 * then checks that input not matching the stated size is refused.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class PngEncoderTests
{
    public static TheoryData<int, int, string> Pictures => new()
    {
        { 1, 1, "one pixel" },
        { 7, 3, "odd sizes" },
        { 64, 64, "gradient" },
        { 384, 384, "noise" },
    };

    /// <summary>What the encoder writes reads back to the very same bytes, alpha included, for one encoder used again and again.</summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_png_decodes_to_the_same_pixels(int width, int height, string kind)
    {
        // The seed comes from the size, so a failing picture is the same on the next run.
        var rng = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        // In the 7-wide picture, column 3 gives 3 * 255 / 6 = 127, and channel 2 adds 80 for 207.
        // Sums above 255 wrap in the cast. Math.Max keeps a width of 1 from dividing by zero.
        for (int i = 0; i < rgba.Length; i++)
            rgba[i] = kind == "noise" ? (byte)rng.Next(256) : (byte)(i / 4 % width * 255 / Math.Max(1, width - 1) + i % 4 * 40);
        var encoder = new PngEncoder();
        for (int round = 0; round < 2; round++)
        {
            var png = new MemoryStream();
            encoder.Encode(rgba, width, height, png);
            var (w, h, decoded) = PngFile.Decode(png.ToArray());
            Assert.Equal((width, height), (w, h));
            Assert.Equal(rgba, decoded);
        }
    }

    [Fact]
    public void Too_few_bytes_for_the_size_are_refused()
    {
        // A 2 x 2 picture needs 16 bytes, so 15 is one short. Assert.Throws wants the exact
        // exception type, so the two refusals stay distinct.
        Assert.Throws<ArgumentException>(() => new PngEncoder().Encode(new byte[15], 2, 2, new MemoryStream()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PngEncoder().Encode([], 0, 1, new MemoryStream()));
    }
}
