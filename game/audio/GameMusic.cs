using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>
/// Starts the scene's music when the scene starts (fading in), if sound is on, and follows the sound
/// switch: off stops the music, on starts it again. While the game clock stands (the pause menu) or the
/// app is in the background the music holds where it is and goes on from there afterwards.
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

    protected override void OnEnable() => this.addListener(Events.SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);

    protected override void OnDisable() => this.removeListener(Events.SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);

    public bool isPlaying => EngineObject.IsAlive(_source) && _source!.IsPlaying;

    /// <summary>True while the music is held because the game is paused.</summary>
    public bool isHeld => _heldByClock || _heldByBackground;

    private bool _heldByClock;
    private bool _heldByBackground;

    protected override void Update()
    {
        var clockStands = Time.TimeScale == 0f;
        if (clockStands == _heldByClock) return;
        _heldByClock = clockStands;
        applyHold();
    }

    protected override void OnApplicationPause(bool paused)
    {
        _heldByBackground = paused;
        applyHold();
    }

    private void applyHold()
    {
        if (!EngineObject.IsAlive(_source)) return;
        if (isHeld) _source!.Pause();
        else _source!.UnPause();
    }

    private void startMusic()
    {
        if (_music == null || !EngineObject.IsAlive(_source)) return;
        // muted until the fade has set the volume to silence, so the first moment never sounds at full volume
        _source!.Mute = true;
        _music.play(_source);
        _music.fadeIn(_fadeInDuration, _source);
        _source.Mute = false;
        if (isHeld) _source.Pause();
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
