using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Writes 8-bit RGBA pixels (top row first) as a PNG file's bytes. Pure managed code on the caller's
/// buffers: safe on any thread, so a picture read back from the graphics device can be encoded away from
/// the frame loop. Rows are stored with the "up" filter (each byte minus the one above), which suits
/// rendered pictures.
/// </summary>
public sealed class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    // kept between pictures so that encoding the same size again allocates nothing large
    private readonly MemoryStream _compressed = new();
    private byte[] _row = [];

    /// <summary>Appends the PNG of the pixels to <paramref name="output"/>.</summary>
    public void Encode(ReadOnlySpan<byte> rgba, int width, int height, Stream output)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        int stride = width * 4;
        if (rgba.Length < stride * height) throw new ArgumentException($"{width}x{height} RGBA needs {stride * height} bytes, got {rgba.Length}");

        _compressed.SetLength(0);
        if (_row.Length < stride + 1) _row = new byte[stride + 1];
        var row = _row.AsSpan(0, stride + 1);
        using (var z = new ZLibStream(_compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var line = rgba.Slice(y * stride, stride);
                if (y == 0)
                {
                    row[0] = 0; // none
                    line.CopyTo(row[1..]);
                }
                else
                {
                    row[0] = 2; // up
                    var above = rgba.Slice((y - 1) * stride, stride);
                    for (int i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - above[i]);
                }
                z.Write(row);
            }
        }

        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filters
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, _compressed.GetBuffer().AsSpan(0, (int)_compressed.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
