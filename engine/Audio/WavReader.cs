/*
 * Turns the bytes of a WAV file into an AudioClip in one pass over the chunks, then one over the
 * samples. The walk only records the format fields and a slice of the sample data, so the two
 * chunks may come in either order, and a repeated chunk replaces the earlier one. Checks follow
 * the walk, and conversion relies on them.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo.</summary>
public static class WavReader
{
    /// <summary>Decodes the bytes of a WAV file; throws <see cref="InvalidDataException"/> with the reason when it cannot.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var haveFmt = false;
        var haveData = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // A size larger than the rest of the file is cut to what is there, so a truncated data
            // chunk still plays. The loop condition keeps the subtraction from going negative.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("fmt chunk too short");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible header keeps the actual format code at the start of its
                // sub-format field, at offset 24, hence the 26 bytes needed.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, available);
                haveData = true;
            }
            // chunks are padded to an even size
            var next = (long)body + size + (size & 1);
            // Computed as long because a chunk size near 4 GiB would overflow an int.
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        if (!haveFmt) throw new InvalidDataException("no fmt chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        // A rate above int.MaxValue turned negative in the cast and is refused here too.
        if (rate <= 0 || rate > 384000) throw new InvalidDataException($"sample rate {rate}");
        var isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");

        var bytesPerSample = bits / 8;
        // Drops an incomplete last frame: 11 bytes of 16-bit stereo give 5 samples, 2 frames, so a
        // count of 4.
        var count = data.Length / bytesPerSample / channels * channels;
        if (bits == 16)
        {
            // kept as the file has them: half the memory of floats, read as the same floats
            var pcm = new short[count];
            for (var i = 0; i < count; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
            return new AudioClip(name, pcm, channels, rate);
        }
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned with silence at 128, so 0 gives -1. For 24 bits, shifting
            // up and back down by 8 extends the sign: FF FF FF becomes -1, not 16777215. The float
            // case must precede the last one, which takes any remaining 32-bit data as integers.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }
}
