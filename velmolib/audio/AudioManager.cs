using Engine;
using Engine.Audio;

namespace VelmoLib;

/// <summary>
/// Plays sound assets: on sources callers own, or on a growing pool of sources routed to the mixer's
/// "Master" group. It remembers which asset plays where, takes finished sources back every frame, and
/// silences everything when sound is switched off ("SETTINGS_SOUND_STATE_CHANED").
/// </summary>
public class AudioManager : BaseSingleton<AudioManager>
{
    public const string ExposedVolumeParam = "MasterVolume";

    /// <summary>Sound switched on (true) or off; sent by the game's settings.</summary>
    public static readonly EventKey<bool> SETTINGS_SOUND_STATE_CHANED = new("SETTINGS_SOUND_STATE_CHANED");
    private const string MasterGroupPath = "Master";

    public ISoundSettings? _dataSO;
    public AudioMixer? _mixer;
    public GameObject? _audioParent;
    public AudioMixerGroup? _masterGroup;

    public List<AudioElement> _playingAudioElements = new();
    public Stack<AudioSource> _availableAudioSources = new();
    public List<AudioSource> _inUseAudioSources = new();
    public bool _isSoundOn = true;

    // reused by the every-frame collection so it allocates nothing
    private readonly List<AudioElement> _finished = new();

    public bool isSoundOn
    {
        get => _isSoundOn;
        set
        {
            _isSoundOn = value;
            if (!value) stopAllAudio();
        }
    }

    protected override void Awake()
    {
        _playingAudioElements = new List<AudioElement>();
        _availableAudioSources = new Stack<AudioSource>();
        _inUseAudioSources = new List<AudioSource>();

        if (_dataSO != null) _isSoundOn = _dataSO.sound;
        else Log.Error("[AudioManager::Awake] DataSO is null!");

        var groups = _mixer?.FindMatchingGroups(MasterGroupPath) ?? [];
        if (groups.Length == 0)
        {
            Log.Error("[AudioManager::Awake] could not found 'Master' group in audio mixer!");
            _masterGroup = null;
        }
        else
        {
            _masterGroup = groups[0];
        }
    }

    protected override void Start()
    {
        _mixer?.SetFloat(ExposedVolumeParam, 10f);
    }

    protected override void OnEnable()
    {
        this.addListener(SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);
    }

    protected override void OnDisable()
    {
        this.removeListener(SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);
        stopAllAudio();
    }

    protected override void Update()
    {
        collectFinished();
    }

    /// <summary>Plays the asset on a source the caller owns (it never joins the pool).</summary>
    public void play(AudioSO asset, AudioSource source)
    {
        if (!_isSoundOn) return;
        var element = new AudioElement(source, asset);
        if (!_playingAudioElements.Contains(element)) _playingAudioElements.Add(element);
        ((IAudioInternal)asset).playInternal(source);
    }

    /// <summary>Stops the asset and takes the source back if it is one of the pool's.</summary>
    public void stop(AudioSO asset, AudioSource source)
    {
        var element = new AudioElement(source, asset);
        var index = _playingAudioElements.IndexOf(element);
        if (index >= 0) ((IAudioInternal)_playingAudioElements[index].audioSO).stopInternal();
        if (_inUseAudioSources.Contains(source)) release(source);
    }

    /// <summary>Plays the asset on a pooled source; every call takes another source, so sounds can overlap.</summary>
    public void play(AudioSO asset, bool mode3D = false)
    {
        if (!_isSoundOn) return;
        var source = generateAudioSourceIfNeeded(asset);
        source.SpatialBlend = mode3D ? 1f : 0f;
        asset.source = source;
        _playingAudioElements.Add(new AudioElement(source, asset));
        ((IAudioInternal)asset).playInternal(source);
    }

    /// <summary>Stops the asset on the source it remembers.</summary>
    public void stop(AudioSO asset)
    {
        var basic = (BasicAudioSO)asset;
        var source = basic.source;
        if (!EngineObject.IsAlive(source)) return;
        basic.stopInternal();
        basic.source = null;
        if (_inUseAudioSources.Contains(source!)) release(source!);
    }

    public bool isPlaying(AudioSO asset)
    {
        var source = asset.source;
        return EngineObject.IsAlive(source) && source!.IsPlaying;
    }

    /// <summary>Hands out an idle pooled source, or a new one on the audio parent (the pool only grows).</summary>
    public AudioSource generateAudioSourceIfNeeded(AudioSO asset)
    {
        AudioSource source;
        if (_availableAudioSources.Count > 0)
        {
            source = _availableAudioSources.Pop();
        }
        else
        {
            var parent = EngineObject.IsAlive(_audioParent) ? _audioParent! : GameObject;
            source = parent.AddComponent<AudioSource>();
            source.OutputAudioMixerGroup = _masterGroup;
            source.PlayOnAwake = false;
        }
        _inUseAudioSources.Add(source);
        return source;
    }

    private void collectFinished()
    {
        _finished.Clear();
        var playing = _playingAudioElements;
        for (var i = 0; i < playing.Count; i++)
        {
            var e = playing[i];
            if (!EngineObject.IsAlive(e.audioSource) || !e.audioSource.IsPlaying) _finished.Add(e);
        }
        for (var i = 0; i < _finished.Count; i++)
        {
            var e = _finished[i];
            playing.Remove(e);
            if (_inUseAudioSources.Contains(e.audioSource)) release(e.audioSource);
        }
    }

    private void stopAllAudio()
    {
        foreach (var e in _playingAudioElements)
        {
            ((IAudioInternal)e.audioSO).stopInternal();
            // the asset stops the source it played on last; an earlier overlapping play of the same asset
            // would go on sounding (its source already back in the pool), so it is stopped here too
            if (EngineObject.IsAlive(e.audioSource) && e.audioSource.IsPlaying) e.audioSource.Stop();
            if (_inUseAudioSources.Contains(e.audioSource)) release(e.audioSource);
        }
    }

    private void release(AudioSource source)
    {
        _inUseAudioSources.Remove(source);
        _availableAudioSources.Push(source);
    }

    private void onSoundStateChanged(object sender, Event<bool> e) => isSoundOn = e.data;
}
