using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>
/// The jelly's own noises: the landing thud and the throttled candy drops, pops and splits; and the reward
/// moments: a chime when a step reaches its goal, a fanfare when the level-complete card comes up.
/// </summary>
public class JellyAudioManager : BaseSingleton<JellyAudioManager>
{
    /// <summary>The scene's jelly (kept for the scene data; the noises do not use it).</summary>
    public ElasticMesh? _elasticMesh;
    public AudioSource? _dropEffect;
    public RepeatableSound _candyPop = new();
    public RepeatableSound _candyDrop = new();
    public RepeatableSound _jellySplit = new();
    public AudioSource? _stepReady;
    public AudioSource? _levelComplete;

    protected override void OnEnable()
    {
        base.OnEnable();
        this.addListener(Events.MECHANIC_READY_TO_COMPLETE, onStepReady);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.MECHANIC_READY_TO_COMPLETE, onStepReady);
        base.OnDisable();
    }

    private void onStepReady(object sender, Event<GameMechanics> e) => playIfSoundOn(_stepReady);

    /// <summary>The level's fanfare, as the level-complete card comes up (after the finale has packed the jelly away).</summary>
    public void levelCompleteFanfare() => playIfSoundOn(_levelComplete);

    private static void playIfSoundOn(AudioSource? source)
    {
        var manager = AudioManager.instance;
        if (manager != null && !manager.isSoundOn) return;
        if (EngineObject.IsAlive(source)) source!.Play();
    }

    public void dropToGroundEffect()
    {
        if (EngineObject.IsAlive(_dropEffect)) _dropEffect!.Play();
    }

    public void candyDrop() => _candyDrop.tryToPlay();

    public void candyPop() => _candyPop.tryToPlay();

    public void jellySplit() => _jellySplit.tryToPlay();
}
