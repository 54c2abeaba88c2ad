using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound data held in memory as interleaved frames (mono or stereo) at the clip's own rate: 32-bit floats,
/// or, for 16-bit PCM files, the file's own 16-bit samples (half the memory; each reads as sample / 32768,
/// the very float a decode to floats would have stored). Clips are loaded from WAV or OGG files, or made
/// from samples in code.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _data;
    private readonly short[]? _pcm16;
    private readonly int _count;

    public AudioClip(string name, float[] data, int channels, int frequency) : this(name, data.Length, channels, frequency)
    {
        _data = data;
    }

    /// <summary>A clip over 16-bit PCM samples, kept as they are (the clip owns the array).</summary>
    public AudioClip(string name, short[] pcm16, int channels, int frequency) : this(name, pcm16.Length, channels, frequency)
    {
        _pcm16 = pcm16;
    }

    private AudioClip(string name, int count, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "audio clips are mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (count % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", "data");
        Name = name;
        _count = count;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }

    /// <summary>Frames per second of the clip's data.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int Samples => _count / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The float samples, when the clip holds floats (null for a 16-bit clip).</summary>
    internal float[]? Floats => _data;

    /// <summary>The 16-bit samples, when the clip holds them (null for a float clip).</summary>
    internal short[]? Pcm16 => _pcm16;

    /// <summary>Bytes the clip's samples take in memory.</summary>
    internal long SampleBytes => _data != null ? _data.LongLength * sizeof(float) : _pcm16!.LongLength * sizeof(short);

    /// <summary>Every sample as the mixer reads it, in a new array (for checks and tools; the mixer reads the clip's own storage).</summary>
    internal float[] ToFloats()
    {
        if (_data != null) return (float[])_data.Clone();
        var floats = new float[_count];
        for (var i = 0; i < floats.Length; i++) floats[i] = Pcm16Samples.ToFloat(_pcm16![i]);
        return floats;
    }

    public override string ToString() => Name;

    /// <summary>Loads a WAV or OGG file. Returns null (and logs an error) when the file is missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"[AudioClip::Load] no audio file at '{path}'");
            return null;
        }
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        try
        {
            var bytes = File.ReadAllBytes(path);
            switch (ext)
            {
                case ".wav":
                    return WavReader.Decode(name, bytes);
                case ".ogg":
                    return DecodeWithRaylib(name, ".ogg", bytes)
                        ?? throw new InvalidDataException("the Ogg Vorbis stream could not be decoded");
                default:
                    Log.Error($"[AudioClip::Load] '{path}' is neither a WAV nor an OGG file");
                    return null;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AudioClip::Load] could not read '{path}': {e.Message}");
            return null;
        }
    }

    private static unsafe AudioClip? DecodeWithRaylib(string name, string fileType, byte[] bytes)
    {
        var wave = Raylib.LoadWaveFromMemory(fileType, bytes);
        if (wave.Data == null) return null;
        try
        {
            if (wave.SampleCount == 0 || wave.Channels is < 1 or > 2 || wave.SampleRate == 0) return null;
            var frames = (int)wave.SampleCount;
            var channels = (int)wave.Channels;
            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                var data = new float[frames * channels];
                new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
                return new AudioClip(name, data, channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}

/// <summary>How the mixer reads a clip's samples: one reader for each way a clip stores them.</summary>
internal interface ISampleReader
{
    float this[int index] { get; }
}

internal readonly struct FloatSamples(float[] data) : ISampleReader
{
    public float this[int index] => data[index];
}

internal readonly struct Pcm16Samples(short[] data) : ISampleReader
{
    /// <summary>A 16-bit sample as a float in [-1, 1).</summary>
    public static float ToFloat(short sample) => sample / 32768f;

    public float this[int index] => ToFloat(data[index]);
}
