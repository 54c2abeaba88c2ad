using Engine;
using Engine.Audio;
using Engine.Particles;
using VelmoLib;

/// <summary>
/// The paint shooter: while the finger is down it fires (effect and sound) and its trigger volume bursts
/// every paint particle it touches. The scene data creates it with the trigger collider disabled.
/// </summary>
public class PaintPopper : Behaviour
{
    public Collider? _collider;
    public ParticleSystem? _shootParticles;
    public AudioSource? _firingSound;
    public PaintPopperState state = PaintPopperState.IDLE;
    /// <summary>The model's animator: the trigger "Fire" kicks it back for every ball it bursts.</summary>
    public AnimatorComponent? _recoil;
    public const string FireTrigger = "Fire";

    /// <summary>Particles burst by the trigger so far (for the look of the recoil and for tests).</summary>
    public int popCount { get; private set; }

    /// <summary>One frame of input, called by the pop mechanic while it is active.</summary>
    public void updateInput()
    {
        if (Input.PointerDown)
        {
            state = PaintPopperState.SHOOTING;
            if (_collider != null) _collider.Enabled = true;
            setParticle(true);
        }
        else if (Input.PointerUp)
        {
            state = PaintPopperState.IDLE;
            if (_collider != null) _collider.Enabled = false;
            setParticle(false);
        }
    }

    /// <summary>The firing effect and sound on or off.</summary>
    public void setParticle(bool enabled)
    {
        if (enabled)
        {
            _shootParticles?.Play();
            if (_firingSound != null && !_firingSound.IsPlaying) _firingSound.Play();
        }
        else
        {
            _shootParticles?.Stop();
            if (_firingSound != null && _firingSound.IsPlaying) _firingSound.Stop();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var particle = other.GetComponent<PaintParticle>();
        // a ball on the ground, or one already bursting, is not popped: no sound, no count
        if (particle == null || !particle.pop()) return;
        popCount++;
        JellyAudioManager.instance?.candyPop();
        _recoil?.setTrigger(FireTrigger);
    }
}
