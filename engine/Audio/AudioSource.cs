namespace Engine.Audio;

/// <summary>
/// A sound player on a scene object: a clip, play/stop/pause, loop, volume, pitch and the mixer group
/// it outputs to. It drives one <see cref="AudioVoice"/> of the audio device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly AudioVoice _voice = new();

    public AudioClip? Clip
    {
        get => _voice.Clip;
        set => _voice.Clip = value;
    }

    public float Volume
    {
        get => _voice.Volume;
        set => _voice.Volume = value;
    }

    public float Pitch
    {
        get => _voice.Pitch;
        set => _voice.Pitch = value;
    }

    public bool Loop
    {
        get => _voice.Loop;
        set => _voice.Loop = value;
    }

    public bool Mute
    {
        get => _voice.Mute;
        set => _voice.Mute = value;
    }

    /// <summary>0 = 2D, 1 = fully 3D.</summary>
    public float SpatialBlend
    {
        get => _voice.SpatialBlend;
        set => _voice.SpatialBlend = value;
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _voice.OutputGroup;
        set => _voice.OutputGroup = value;
    }

    /// <summary>Start the clip whenever the source becomes enabled (off for sources made in code by default).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip sounds (false when stopped, paused or finished).</summary>
    public bool IsPlaying => !IsDestroyed && _voice.IsPlaying;

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => _voice.Time;
        set => _voice.Time = value;
    }

    /// <summary>The device-side voice (for diagnostics and tests).</summary>
    public AudioVoice Voice => _voice;

    public void Play()
    {
        if (IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioSource::Play] cannot play a disabled audio source ('{Name}')");
            return;
        }
        _voice.Play();
    }

    public void Stop() => _voice.Stop();

    public void Pause() => _voice.Pause();

    public void UnPause() => _voice.UnPause();

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) _voice.Play();
    }

    protected override void OnDisable() => _voice.Stop();

    protected override void OnDestroy() => _voice.Stop();
}
