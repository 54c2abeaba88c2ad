using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>
/// Starts the scene's music when the scene starts (fading in), if sound is on, and follows the sound
/// switch: off stops the music, on starts it again.
/// </summary>
public class GameMusic : Behaviour
{
    public MusicSO? _music;
    public AudioSource? _source;
    public float _fadeInDuration = 2f;

    protected override void Start()
    {
        if (soundIsOn()) startMusic();
    }

    protected override void OnEnable() => this.addListener<bool>(Events.SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);

    protected override void OnDisable() => this.removeListener<bool>(Events.SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);

    public bool isPlaying => EngineObject.IsAlive(_source) && _source!.IsPlaying;

    private void startMusic()
    {
        if (_music == null || !EngineObject.IsAlive(_source)) return;
        _music.play(_source!);
        _music.fadeIn(_fadeInDuration, _source!);
    }

    private static bool soundIsOn()
    {
        var manager = AudioManager.instance;
        return manager == null || manager.isSoundOn;
    }

    private void onSoundStateChanged(object sender, Event<bool> e)
    {
        if (!EngineObject.IsAlive(_source)) return;
        if (!e.data) _source!.Stop();
        else if (!_source!.IsPlaying) startMusic();
    }
}
