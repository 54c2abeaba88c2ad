/*
 * Encodes raw pixel rows as a PNG built wholly in memory. The public methods only choose channel
 * count and colour type; Write compresses the rows, then emits the signature and the IHDR, IDAT
 * and IEND chunks in that order. Chunk frames each one with its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace HeightmapGen;

/// <summary>A minimal PNG writer: 8-bit greyscale or RGBA, no filtering.</summary>
public static class Png
{
    public static byte[] Greyscale(int width, int height, byte[] rowsFromTop) => Write(width, height, rowsFromTop, channels: 1, colourType: 0);

    /// <summary>Four bytes a pixel (red, green, blue, alpha, not premultiplied), rows from the top.</summary>
    public static byte[] Rgba(int width, int height, byte[] rowsFromTop) => Write(width, height, rowsFromTop, channels: 4, colourType: 6);

    private static byte[] Write(int width, int height, byte[] rowsFromTop, int channels, byte colourType)
    {
        // Bytes per row: 64 RGBA pixels take 256. An input shorter than height * stride makes the
        // row write throw; surplus bytes are ignored.
        int stride = width * channels;
        using var raw = new MemoryStream();
        // Disposing the compressor writes its final bytes, so this block must end before raw is
        // read; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(rowsFromTop, y * stride, stride);
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = colourType;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            // Bitwise CRC-32, lowest bit first, without a lookup table.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        // The length counts the data alone, while the checksum covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeAndData = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typeAndData[i] = (byte)type[i];
        data.CopyTo(typeAndData, 4);
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typeAndData));
        s.Write(len);
    }
}
