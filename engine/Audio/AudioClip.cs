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
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".wav" or ".ogg"))
        {
            Log.Error($"[AudioClip::Load] '{path}' is neither a WAV nor an OGG file");
            return null;
        }
        unsafe
        {
            // decode from memory so raylib never sees (or logs) our paths; only the type hint is passed
            var bytes = File.ReadAllBytes(path);
            var wave = Raylib.LoadWaveFromMemory(ext, bytes);
            try
            {
                if (wave.Data == null || wave.SampleCount == 0 || wave.Channels is < 1 or > 2)
                {
                    Log.Error($"[AudioClip::Load] could not decode '{path}'");
                    return null;
                }
                var frames = (int)wave.SampleCount;
                var channels = (int)wave.Channels;
                var samples = Raylib.LoadWaveSamples(wave);
                try
                {
                    var data = new float[frames * channels];
                    new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
                    return new AudioClip(Path.GetFileNameWithoutExtension(path), data, channels, (int)wave.SampleRate);
                }
                finally
                {
                    Raylib.UnloadWaveSamples(samples);
                }
            }
            finally
            {
                if (wave.Data != null) Raylib.UnloadWave(wave);
            }
        }
    }
}
