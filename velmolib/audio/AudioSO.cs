using Engine.Audio;

namespace VelmoLib;

/// <summary>Base of sound assets: they configure an audio source and start it; the audio manager decides when.</summary>
public abstract class AudioSO
{
    /// <summary>Asset name, as a designer named it.</summary>
    public string name = "";

    public abstract void play(AudioSource source);
    public abstract void stop();
    public abstract void resetIndexes();
    public abstract float pitch { get; set; }
    public abstract int requiredCountForBatch { get; }
    public abstract bool isLooped { get; }
    public abstract AudioSource? source { get; set; }

    public override string ToString() => $"{name} ({GetType().Name})";
}
