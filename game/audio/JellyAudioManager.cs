using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>The jelly's own noises: the landing thud and the throttled candy drops, pops and splits.</summary>
public class JellyAudioManager : BaseSingleton<JellyAudioManager>
{
    /// <summary>The scene's jelly (kept for the scene data; the noises do not use it).</summary>
    public ElasticMesh? _elasticMesh;
    public AudioSource? _dropEffect;
    public RepeatableSound _candyPop = new();
    public RepeatableSound _candyDrop = new();
    public RepeatableSound _jellySplit = new();

    public void dropToGroundEffect()
    {
        if (EngineObject.IsAlive(_dropEffect)) _dropEffect!.Play();
    }

    public void candyDrop() => _candyDrop.tryToPlay();

    public void candyPop() => _candyPop.tryToPlay();

    public void jellySplit() => _jellySplit.tryToPlay();
}
