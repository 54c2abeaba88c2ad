namespace Engine.Audio;

/// <summary>
/// One playing channel of the audio device: a clip, a read position and the settings it is mixed with.
/// It knows nothing of scene objects (the <c>AudioSource</c> component wraps one). A voice advances with the
/// device's output clock, or, when the game runs silent, with real time, so it plays for the clip's length
/// either way.
/// </summary>
public sealed class AudioVoice
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;

    // read and written under AudioDevice.Sync
    internal double PositionFrames;
    internal AudioVoiceState StateValue;
    internal float LastGain;
    internal bool Registered;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            lock (AudioDevice.Sync)
            {
                if (ReferenceEquals(_clip, value)) return;
                // a playing voice that gets another clip goes silent, as on the device (its old sound fades)
                if (StateValue != AudioVoiceState.Stopped) AudioDevice.Release(this);
                _clip = value;
                PositionFrames = 0;
            }
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor (also shifts the pitch); 0..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>0 = 2D, 1 = fully 3D. Kept for the callers; the desktop mix is 2D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Mixer group the voice is routed to; null plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public AudioVoiceState State
    {
        get { lock (AudioDevice.Sync) return StateValue; }
    }

    public bool IsPlaying
    {
        get { lock (AudioDevice.Sync) return StateValue == AudioVoiceState.Playing; }
    }

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time
    {
        get
        {
            lock (AudioDevice.Sync) return _clip == null ? 0f : (float)(PositionFrames / _clip.Frequency);
        }
        set
        {
            lock (AudioDevice.Sync)
            {
                if (_clip == null) return;
                PositionFrames = Math.Clamp(value * (double)_clip.Frequency, 0, Math.Max(0, _clip.Samples - 1));
            }
        }
    }

    /// <summary>Starts the clip from its beginning (a playing voice restarts). Without a clip nothing sounds.</summary>
    public void Play()
    {
        lock (AudioDevice.Sync)
        {
            // a voice that sounds hands its sound to a short fade before it starts over
            AudioDevice.FadeOut(this);
            PositionFrames = 0;
            if (_clip == null || _clip.Samples == 0)
            {
                if (StateValue != AudioVoiceState.Stopped) AudioDevice.Release(this);
                return;
            }
            LastGain = 0f;
            StateValue = AudioVoiceState.Playing;
            AudioDevice.Register(this);
        }
    }

    public void Stop()
    {
        lock (AudioDevice.Sync)
        {
            if (StateValue != AudioVoiceState.Stopped) AudioDevice.Release(this);
            PositionFrames = 0;
        }
    }

    public void Pause()
    {
        lock (AudioDevice.Sync)
        {
            if (StateValue != AudioVoiceState.Playing) return;
            AudioDevice.FadeOut(this);
            StateValue = AudioVoiceState.Paused;
        }
    }

    /// <summary>Continues a paused voice where it was.</summary>
    public void UnPause()
    {
        lock (AudioDevice.Sync)
        {
            if (StateValue == AudioVoiceState.Paused) StateValue = AudioVoiceState.Playing;
        }
    }

    /// <summary>Gain the mixer applies: volume, mute and the routed group chain.</summary>
    internal float TargetGain => Mute ? 0f : _volume * (OutputGroup?.EffectiveGain ?? 1f);

    /// <summary>
    /// Moves the read position on by <paramref name="outputFrames"/> frames of the output clock
    /// (the silent path); called under the device lock. Returns false when the voice ended.
    /// </summary>
    internal bool Advance(double outputFrames, int outputRate)
    {
        var clip = _clip!;
        PositionFrames += outputFrames * clip.Frequency / outputRate * _pitch;
        var len = clip.Samples;
        if (PositionFrames < len) return true;
        if (Loop)
        {
            PositionFrames %= len;
            return true;
        }
        PositionFrames = 0;
        return false;
    }
}
