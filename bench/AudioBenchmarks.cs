using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>
/// One frame of the audio manager's work with 32 pooled sources playing (the every-frame collection of
/// finished sources, plus the silent device advancing the voices), and the device mixing 1024 frames of
/// the same 32 voices, as the audio thread does.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Sources = 32;
    private readonly float[] _mixBuffer = new float[1024 * AudioDevice.OutputChannels];
    private AudioManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false;
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        _manager = go.AddComponent<AudioManager>();
        _manager._mixer = AudioMixer.CreateDefault();
        _manager._audioParent = new GameObject("pool");
        go.SetActive(true);
        var clip = new AudioClip("tone", Enumerable.Range(0, 22050).Select(i => 0.1f * MathF.Sin(i * 0.05f)).ToArray(), 1, 22050);
        for (var i = 0; i < Sources; i++)
        {
            var asset = new BasicAudioSO { name = "loop" + i, _clips = [clip], _loop = true, _volume = new RangedFloat(0.1f, 0.1f) };
            _manager.play(asset);
        }
        World.Step(5, 1f / 60f);
        if (_manager._playingAudioElements.Count != Sources) throw new InvalidOperationException("the sources are not playing");
    }

    [Benchmark]
    public void FrameWith32SourcesPlaying() => World.Step(1f / 60f);

    [Benchmark]
    public void Mix1024FramesOf32Voices() => AudioDevice.Mix(_mixBuffer);
}
