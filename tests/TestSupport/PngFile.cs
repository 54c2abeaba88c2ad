/*
 * Turns the bytes of a PNG into its size and a managed array with four bytes per pixel, converting
 * other pixel formats first.
 */
using Raylib_cs;

namespace TestSupport;

/// <summary>Decodes a PNG's bytes with the window library's own reader (no device needed).</summary>
public static class PngFile
{
    public static unsafe (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null) throw new InvalidDataException("not a readable PNG");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The pixels lie in native memory that the finally block frees, so ToArray copies them
            // out first; a 2 by 3 picture gives 24 bytes.
            return (image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
