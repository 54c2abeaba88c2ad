using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;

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
        startOnHost(fadeVolume(source, 0f, _volume, duration, onComplete));
    }

    public void fadeOut(float duration, AudioSource source, Action? onComplete = null)
    {
        var from = source.Volume;
        startOnHost(fadeOutDiagnostic(source));
        startOnHost(fadeVolume(source, from, 0f, duration, () =>
        {
            source.Stop();
            onComplete?.Invoke();
        }));
    }

    public override string ToString() => $"{name} ({nameof(MusicSO)})";

    /// <summary>In-expo easing: slow at first, then rushing to the end.</summary>
    public static float easeInExpo(float t) => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * (t - 1f));

    // The fades and their diagnostics run once a frame on the event bus's persistent object.
    private static void startOnHost(IEnumerator routine)
    {
        var host = Dispatcher.instance;
        if (host == null) return;
        host.StartCoroutine(routine);
    }

    private static IEnumerator fadeVolume(AudioSource source, float from, float to, float duration, Action? onComplete)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            if (!EngineObject.IsAlive(source)) yield break;
            elapsed += Time.DeltaTime;
            source.Volume = Mathf.LerpUnclamped(from, to, easeInExpo(duration <= 0f ? 1f : elapsed / duration));
        }
        if (!EngineObject.IsAlive(source)) yield break;
        source.Volume = to;
        onComplete?.Invoke();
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
