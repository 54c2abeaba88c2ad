using Engine.Tweening;

namespace Engine.Audio;

/// <summary>Tweens of audio sources.</summary>
public static class AudioSourceTweens
{
    /// <summary>Fades the source's volume to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween DOFade(this AudioSource source, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Tweens.To(() => source.Volume, v =>
        {
            if (EngineObject.IsAlive(source)) source.Volume = v;
        }, endValue, duration).SetTarget(source);
    }
}
