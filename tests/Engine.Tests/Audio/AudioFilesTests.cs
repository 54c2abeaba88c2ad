/*
 * Writes small WAV files byte by byte and checks what WavReader and AudioResources make of them.
 * Wav builds the bytes; some tests hand them straight to WavReader.Decode, others save them under
 * a temporary sounds folder and go through AudioResources by resource path. Assets.Root and the
 * AudioResources cache are process-wide state, so the constructor redirects the one and clears the
 * other, and Dispose undoes both before it deletes the folder.
 */
using System.Text;
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public class AudioFilesTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "jelly-audio-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body overwrites
    /// Assets.Root.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;

    public AudioFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        Assets.Root = _dir;
        AudioResources.ClearCache();
    }

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        // Clips cached from the temporary folder must not be served to a later test that asks for
        // the same path.
        AudioResources.ClearCache();
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    /// <summary>
    /// The RIFF size stays 0, so these tests also require the reader to accept a header with a
    /// wrong total size. The RIFF header takes 12 bytes and the fmt chunk 24, so without the extra
    /// chunk the data chunk starts at offset 36.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // An odd-sized chunk: its length says 3 but 4 bytes follow, because RIFF pads chunks to
        // even offsets. A reader that skips only 3 bytes would miss the data chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Samples are little-endian: 00 40 is 0x4000 = 16384, and 16384 / 32768 = 0.5. Eight-bit
    /// samples are unsigned around 128, so 0xC0 = 192 gives (192 - 128) / 128 = 0.5. Format 3 holds
    /// floats, which pass through unscaled.
    /// </summary>
    public static TheoryData<int, int, byte[], float[]> Formats => new()
    {
        { 1, 16, [0x00, 0x40, 0x00, 0xC0], [0.5f, -0.5f] },
        { 1, 8, [0xC0, 0x40], [0.5f, -0.5f] },
        { 1, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0], [0.5f, -0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0x40, 0x00, 0x00, 0x00, 0xC0], [0.5f, -0.5f] },
        { 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), [0.25f, -0.75f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void WavSampleFormatsDecodeToFloats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = WavReader.Decode("x", Wav(format, 1, 8000, bits, data, extraChunk: true));
        Assert.Equal(expected.Length, clip.Samples);
        Assert.Equal(8000, clip.Frequency);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.ToFloats()[i], 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SixteenBitFilesKeepTwoBytesASampleAndReadAsTheirFloats(int channels)
    {
        var rng = new Random(3);
        var data = new byte[40000 * channels * 2];
        rng.NextBytes(data);
        var bytes = Wav(1, channels, 44100, 16, data);
        // A first decode takes the one-time allocations, so that the measured one counts little
        // more than the clip itself.
        WavReader.Decode("warm", bytes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clip = WavReader.Decode("x", bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int count = data.Length / 2;
        Assert.Equal(count / channels, clip.Samples);
        Assert.Equal(count * 2L, clip.SampleBytes);
        Assert.InRange(allocated, count * 2L, count * 2L + 4096); // floats would be twice as much
        var read = clip.ToFloats();
        // Compared exactly: dividing a 16-bit value by a power of two loses nothing in a float.
        for (var i = 0; i < count; i++) Assert.Equal(BitConverter.ToInt16(data, 2 * i) / 32768f, read[i]);
    }

    [Theory]
    [InlineData("not a wave", "not a RIFF/WAVE file")]
    [InlineData("six channels", "6 channels")]
    [InlineData("adpcm", "unsupported sample format 2")]
    [InlineData("no data", "no data chunk")]
    public void BrokenWavFilesAreRefusedWithTheReason(string kind, string reason)
    {
        // The first case has a valid RIFF tag but the wrong form type at offset 8. The default
        // case cuts the file at byte 36, just before the data chunk's tag.
        var bytes = kind switch
        {
            "not a wave" => Encoding.ASCII.GetBytes("RIFF....AVI LIST"),
            "six channels" => Wav(1, 6, 8000, 16, new byte[12]),
            "adpcm" => Wav(2, 1, 8000, 4, new byte[4]),
            _ => Wav(1, 1, 8000, 16, [])[..36],
        };
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Decode("x", bytes));
        Assert.Contains(reason, e.Message);

        // The same bytes through the loader: the exception must become a null clip and a logged
        // error that still carries the reason.
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "broken.wav"), bytes);
        Assert.Null(AudioResources.Load("Audio/broken"));
        Assert.Contains(Logs.Errors, l => l.StartsWith("[AudioClip::Load] could not read") && l.Contains(reason));
    }

    [Fact]
    public void TheAudioFolderIsTheSoundsFolderAndLoadsAreShared()
    {
        // 400 bytes at 2 channels of 2 bytes each make the 100 samples per channel expected below.
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "tune.wav"), Wav(1, 2, 22050, 16, new byte[400]));
        var a = AudioResources.Load("Audio/tune");
        Assert.NotNull(a);
        Assert.Equal("tune", a!.Name);
        Assert.Equal(2, a.Channels);
        Assert.Equal(100, a.Samples);
        Assert.Same(a, AudioResources.Load("Audio/tune"));
        Assert.Same(a, AudioResources.Load("Audio/tune") ?? throw new Exception());
        Assert.Equal(Path.Combine(_dir, "sounds", "tune.wav"), AudioResources.Resolve("Audio/tune.wav"));
    }

    [Theory]
    [InlineData("Audio/missing")]
    [InlineData("Audio/../../etc/passwd")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    public void UnknownOrEscapingResourcePathsLoadNothing(string path)
    {
        Assert.Null(AudioResources.Resolve(path));
        Assert.Null(AudioResources.Load(path));
    }
}
