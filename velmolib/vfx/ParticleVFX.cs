using Engine;
using Engine.Particles;

namespace VelmoLib;

/// <summary>
/// An effect made of the particle systems on its object and its children: playing restarts them all,
/// pausing (or the game's pause) holds them, and once every one of them has ended and shows nothing the
/// effect releases itself back to its pool (unless <see cref="releaseWhenDone"/> is off).
/// </summary>
public class ParticleVFX : VFXComponent
{
    public bool releaseWhenDone = true;

    private List<ParticleSystem> _systems = new();
    private bool _paused;

    public IReadOnlyList<ParticleSystem> systems => _systems;

    public override void onAwake() => _systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    public override void play()
    {
        _isPlayed = true;
        _paused = false;
        foreach (var s in _systems)
        {
            s.Paused = false;
            s.Stop(clear: true);
            s.Play();
        }
    }

    public override void pause()
    {
        _paused = true;
        foreach (var s in _systems) s.Paused = true;
    }

    public override void stop()
    {
        foreach (var s in _systems) s.Stop();
    }

    /// <summary>Ends the effect now: its particles vanish and it goes back to the pool.</summary>
    public override void finish()
    {
        foreach (var s in _systems) s.Stop(clear: true);
        if (releaseWhenDone && !_isReleased) release();
    }

    public override bool isPlaying()
    {
        foreach (var s in _systems)
            if (s.IsShowing) return true;
        return false;
    }

    public override bool isPaused() => _paused;

    public override void onSuspend()
    {
        foreach (var s in _systems) s.Paused = true;
    }

    public override void onResume()
    {
        _paused = false;
        foreach (var s in _systems) s.Paused = false;
    }

    public override void onUpdate()
    {
        if (!_isPlayed || _paused || isPlaying()) return;
        _isPlayed = false;
        if (releaseWhenDone) release();
    }

    public override void onPrepareForReuse()
    {
        base.onPrepareForReuse();
        _isPlayed = false;
        _paused = false;
        foreach (var s in _systems)
        {
            s.Paused = false;
            s.Stop(clear: true);
        }
    }
}
