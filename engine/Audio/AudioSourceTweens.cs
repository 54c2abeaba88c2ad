using Engine.Tweening;

namespace Engine.Audio;

/// <summary>Tweens of audio sources.</summary>
public static class AudioSourceTweens
{
    /// <summary>Fades the source's volume to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween DOFade(this AudioSource source, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Tweens.To(source, static o => ((AudioSource)o).Volume, static (o, v) =>
        {
            var s = (AudioSource)o;
            if (EngineObject.IsAlive(s)) s.Volume = v;
        }, endValue, duration, TweenOps.FloatOps.Instance).SetTarget(source);
    }
}
