using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound data held in memory as interleaved 32-bit float frames (mono or stereo) at the clip's own rate.
/// Clips are loaded from WAV or OGG files, or made from samples in code.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "audio clips are mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(data));
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }

    /// <summary>Frames per second of the clip's data.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    internal float[] Data => _data;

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
