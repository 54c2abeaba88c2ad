namespace Engine.Audio;

/// <summary>A bus of the mixer. Its path names it from the top, e.g. "Master/SFX".</summary>
public sealed class AudioMixerGroup
{
    private volatile float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Attenuation of this group in decibels (0 = unchanged).</summary>
    public float VolumeDb
    {
        get => _gain <= 0f ? AudioMixer.MinDb : 20f * MathF.Log10(_gain);
        set => _gain = AudioMixer.DbToGain(value);
    }

    /// <summary>Linear gain of this group alone.</summary>
    public float Gain => _gain;

    /// <summary>Gain of this group and all its parents, applied to every source routed here.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = _gain;
            for (var p = Parent; p != null; p = p.Parent) g *= p._gain;
            return g;
        }
    }

    public override string ToString() => Path;
}
