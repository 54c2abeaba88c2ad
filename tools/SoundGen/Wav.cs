namespace SoundGen;

/// <summary>Writes 16-bit PCM RIFF/WAVE files.</summary>
public static class Wav
{
    public static void WriteMono16(string path, double[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);      // byte rate
        w.Write((short)2);      // block align
        w.Write((short)16);     // bits
        w.Write("data"u8);
        w.Write(dataBytes);
        // Triangular dither keeps quiet tails (reverb, pad releases) free of grainy truncation.
        var dither = new Rand(0xD17E);
        foreach (var s in samples)
        {
            var v = s * 32767.0 + (dither.Next01() - dither.Next01());
            w.Write((short)Math.Clamp(Math.Round(v), -32768, 32767));
        }
    }
}
