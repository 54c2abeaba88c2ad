using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tweening;

namespace VelmoLib;

/// <summary>
/// A piece of music, loaded on demand from the resource folder "Audio/", with play, pause, resume and
/// volume fades (in-expo easing). A fade replaces any fade still running on the same source, so the last
/// one asked for decides whether the music ends playing or stopped.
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
        source.DOKill();
        var noted = source.Volume;
        source.Volume = 0f;
        var tween = source.DOFade(_volume, duration).SetEase(Ease.InExpo);
        if (onComplete != null) tween.OnComplete(onComplete);
        startOnHost(fadeInDiagnostic(source, noted, tween));
    }

    public void fadeOut(float duration, AudioSource source, Action? onComplete = null)
    {
        source.DOKill();
        var tween = source.DOFade(0f, duration).SetEase(Ease.InExpo).OnComplete(() =>
        {
            if (EngineObject.IsAlive(source)) source.Stop();
            onComplete?.Invoke();
        });
        startOnHost(fadeOutDiagnostic(source, tween));
    }

    public override string ToString() => $"{name} ({nameof(MusicSO)})";

    // The fade diagnostics run once a frame on the event bus's persistent object.
    private static void startOnHost(IEnumerator routine)
    {
        var host = Dispatcher.instance;
        if (host == null) return;
        host.StartCoroutine(routine);
    }

    // each diagnostic ends with its fade, also when a later fade replaced it
    private static IEnumerator fadeInDiagnostic(AudioSource source, float target, Tween fade)
    {
#if DEBUG
        while (EngineObject.IsAlive(source) && source.Volume < target && (fade.IsActive || fade.IsComplete))
        {
            Log.Info("************ FadeIn Volume: " + source.Volume.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        if (!EngineObject.IsAlive(source) || fade is { IsActive: false, IsComplete: false }) yield break;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "************ FadeIn Completed music: {0} Volume: {1}", source.Clip?.Name, source.Volume));
#else
        yield break;
#endif
    }

    private static IEnumerator fadeOutDiagnostic(AudioSource source, Tween fade)
    {
#if DEBUG
        while (EngineObject.IsAlive(source) && source.Volume > 0f && (fade.IsActive || fade.IsComplete))
        {
            Log.Info("************ FadeOut Volume: " + source.Volume.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        if (!EngineObject.IsAlive(source) || fade is { IsActive: false, IsComplete: false }) yield break;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "************ FadeOut Completed music: {0} Volume: {1}", source.Clip?.Name, source.Volume));
#else
        yield break;
#endif
    }
}
