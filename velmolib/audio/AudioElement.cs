using Engine.Audio;

namespace VelmoLib;

/// <summary>One playing pair of the audio manager: a source and the asset it plays. Equal when both are the same objects.</summary>
public readonly struct AudioElement : IEquatable<AudioElement>
{
    public readonly AudioSource audioSource;
    public readonly AudioSO audioSO;

    public AudioElement(AudioSource audioSource, AudioSO audioSO)
    {
        this.audioSource = audioSource;
        this.audioSO = audioSO;
    }

    public bool Equals(AudioElement other) =>
        ReferenceEquals(audioSource, other.audioSource) && ReferenceEquals(audioSO, other.audioSO);

    public override bool Equals(object? obj) => obj is AudioElement e && Equals(e);

    public override int GetHashCode() => HashCode.Combine(
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(audioSource),
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(audioSO));

    public override string ToString() => string.Format("AudioSO: '{0}', AudioSource: '{1}'", audioSO, audioSource?.Clip);
}
