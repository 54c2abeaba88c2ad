using Engine;
using Engine.Audio;

namespace VelmoLib;

/// <summary>
/// A sound asset: a set of clips with the rules for picking a clip, a volume and a pitch each time it plays.
/// Everything that plays the same asset shares its counters (next clip, next pitch step).
/// </summary>
public class BasicAudioSO : AudioSO, IAudioInternal
{
    public List<AudioClip?> _clips = new();
    public List<AudioClip?> _batch = new();
    public int _requiredCountForBatch = 3;
    public RangedFloat _volume = new(1f, 1f);
    public RangedFloat _batchVolume = new(1f, 1f);
    public RangedFloat _pitch = new(1f, 1f);
    public int _pitchStepCount = 10;
    public bool _randomClipPlay;
    public bool _randomPitch;
    public bool _usePitch;
    public bool _loop;
    public int _clipPlayIndex;
    public int _batchPlayIndex;
    public int _pitchStep;
    public AudioSource? _source;

    public override void play(AudioSource source)
    {
        _source = source;
        AudioManager.instance?.play(this, source);
    }

    public override void stop()
    {
        var manager = AudioManager.instance;
        if (manager == null) return;
        if (EngineObject.IsAlive(_source)) manager.stop(this, _source!);
        else manager.stop(this);
    }

    public override void resetIndexes()
    {
        _clipPlayIndex = 0;
        _batchPlayIndex = 0;
        _pitchStep = 0;
    }

    public override AudioSource? source
    {
        get => _source;
        set => _source = value;
    }

    public override bool isLooped => _loop;

    public override int requiredCountForBatch => _requiredCountForBatch;

    /// <summary>Reading puts the source back to the lowest pitch and returns it; writing fixes the range to one value.</summary>
    public override float pitch
    {
        get
        {
            if (!EngineObject.IsAlive(_source)) return _pitch.minValue;
            _source!.Pitch = _pitch.minValue;
            return _source.Pitch;
        }
        set
        {
            _pitch = new RangedFloat(value, value);
            if (EngineObject.IsAlive(_source)) _source!.Pitch = value;
        }
    }

    /// <summary>Plays straight on the source, without asking the audio manager (editor preview).</summary>
    public void testPlay(AudioSource source)
    {
        _source = source;
        playInternal(source);
    }

    public void testStop() => stopInternal();

    public void testBatch(AudioSource source) => playBatchInternal(source);

    public void playInternal(AudioSource source)
    {
        if (_clips.Count == 0)
        {
            Log.Error("[BasicAudioSO::play(AudioSource)] No audio clip available.");
            return;
        }
        source.Clip = pickClip(_clips, ref _clipPlayIndex);

        source.Pitch = _pitch.minValue;
        if (_usePitch) source.Pitch = nextPitch();

        source.Loop = _loop;
        source.Volume = _volume.random;
        if (source.Clip == null) Log.Error("[BasicAudioSO::play(AudioSource)] Clip is null!");
        source.Play();
    }

    public void playBatchInternal(AudioSource source)
    {
        if (_batch.Count == 0)
        {
            Log.Warning("[BasicAudioSO::play(AudioSource)] No batch audio clip available. Fallback to play method.");
            play(source);
            return;
        }
        source.Clip = pickClip(_batch, ref _batchPlayIndex);
        if (_usePitch) source.Pitch = nextPitch();
        source.Volume = _batchVolume.random;
        source.Play();
    }

    public void stopInternal()
    {
        if (EngineObject.IsAlive(_source)) _source!.Stop();
    }

    /// <summary>A random clip of the list, or the one at its play index, which moves on to the next (wrapping).</summary>
    private AudioClip? pickClip(List<AudioClip?> clips, ref int playIndex)
    {
        if (_randomClipPlay) return clips[Rng.Range(0, clips.Count)];
        var clip = clips[playIndex];
        playIndex = (playIndex + 1) % clips.Count;
        return clip;
    }

    /// <summary>
    /// Random in the range, or the next step of the cycle min, min + 1/n of the way, ... (never max). A cycle
    /// of no steps (a count of 0 or less) stays on min.
    /// </summary>
    private float nextPitch()
    {
        if (_randomPitch) return _pitch.random;
        if (_pitchStepCount <= 0)
        {
            _pitchStep = 0;
            return _pitch.minValue;
        }
        var p = Mathf.Lerp(_pitch.minValue, _pitch.maxValue, _pitchStep / (float)_pitchStepCount);
        _pitchStep = (_pitchStep + 1) % _pitchStepCount;
        return p;
    }
}
