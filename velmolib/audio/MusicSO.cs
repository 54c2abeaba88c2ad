using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tweening;

namespace VelmoLib;

/// <summary>
/// A piece of music, loaded on demand from the resource folder "Audio/", with play, pause, resume and
/// volume fades (in-expo easing).
/// </summary>
public class MusicSO
{
    public const string kBasePath = "Audio/";

    public string name = "";
    public AudioClip? _music;
    public string _assetName = "";
    public float _volume = 1f;
    public float _pitch = 1f;
    public bool _loop = true;
    public AudioSource? _audioSource;

    public string assetFullPath => kBasePath + _assetName;

    public void cache()
    {
        if (_music == null) _music = AudioResources.Load(assetFullPath);
    }

    public void play(AudioSource source)
    {
        cache();
        source.Clip = _music;
        source.Volume = _volume;
        source.Pitch = _pitch;
        source.Loop = _loop;
        source.Play();
    }

    public void stop(AudioSource source) => source.Stop();

    public void pause(AudioSource source) => source.Pause();

    /// <summary>Plays the source again: a paused source goes on where it was, a stopped one starts over.</summary>
    public void resume(AudioSource source)
    {
        if (source.Voice.State == AudioVoiceState.Paused) source.UnPause();
        else source.Play();
    }

    public void fadeIn(float duration, AudioSource source, Action? onComplete = null)
    {
        var noted = source.Volume;
        source.Volume = 0f;
        startOnHost(fadeInDiagnostic(source, noted));
        var tween = source.DOFade(_volume, duration).SetEase(Ease.InExpo);
        if (onComplete != null) tween.OnComplete(onComplete);
    }

    public void fadeOut(float duration, AudioSource source, Action? onComplete = null)
    {
        startOnHost(fadeOutDiagnostic(source));
        source.DOFade(0f, duration).SetEase(Ease.InExpo).OnComplete(() =>
        {
            if (EngineObject.IsAlive(source)) source.Stop();
            onComplete?.Invoke();
        });
    }

    public override string ToString() => $"{name} ({nameof(MusicSO)})";

    // The fade diagnostics run once a frame on the event bus's persistent object.
    private static void startOnHost(IEnumerator routine)
    {
        var host = Dispatcher.instance;
        if (host == null) return;
        host.StartCoroutine(routine);
    }

    private static IEnumerator fadeInDiagnostic(AudioSource source, float target)
    {
#if DEBUG
        while (EngineObject.IsAlive(source) && source.Volume < target)
        {
            Log.Info("************ FadeIn Volume: " + source.Volume.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        if (!EngineObject.IsAlive(source)) yield break;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "************ FadeIn Completed music: {0} Volume: {1}", source.Clip?.Name, source.Volume));
#else
        yield break;
#endif
    }

    private static IEnumerator fadeOutDiagnostic(AudioSource source)
    {
#if DEBUG
        while (EngineObject.IsAlive(source) && source.Volume > 0f)
        {
            Log.Info("************ FadeOut Volume: " + source.Volume.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        if (!EngineObject.IsAlive(source)) yield break;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "************ FadeOut Completed music: {0} Volume: {1}", source.Clip?.Name, source.Volume));
#else
        yield break;
#endif
    }
}
