using Engine;
using Engine.Audio;

namespace VelmoLib;

/// <summary>A sound-effect table that plays on its own audio source (the one on its object unless another is set).</summary>
public class AudioController : Behaviour
{
    public AudioData[] _audioList = [];
    public AudioSource? _audioSource;

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(_audioSource)) _audioSource = GetComponent<AudioSource>();
    }

    public void playSFX(SoundFX fx)
    {
        var asset = find(fx);
        if (asset != null && EngineObject.IsAlive(_audioSource)) asset.play(_audioSource!);
    }

    public void stopSFX(SoundFX fx) => find(fx)?.stop();

    public void stopAllSFX()
    {
        foreach (var row in _audioList) row.audio?.stop();
    }

    public BasicAudioSO? bringAudioSO(SoundFX fx)
    {
        var asset = find(fx);
        if (asset == null) return null;
        asset.source = _audioSource;
        return asset;
    }

    private BasicAudioSO? find(SoundFX fx) => AudioData.find(_audioList, fx);
}
