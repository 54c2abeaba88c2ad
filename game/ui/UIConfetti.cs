using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Confetti over the level-complete card: a fixed set of small coloured pieces, made once when the card
/// is built, that burst up from below the card when it shows, flutter down across the screen swaying
/// from side to side and fall out of sight. Nothing is made while they fly.
/// </summary>
public class UIConfetti : Behaviour
{
    public RectTransform[] _pieces = Array.Empty<RectTransform>();
    /// <summary>Downward pull, reference pixels per second squared.</summary>
    public float _gravity = 1500f;
    /// <summary>Launch speeds (reference pixels per second): sideways spread and upward range.</summary>
    public float _spread = 900f;
    public Vector2 _upSpeed = new(1500f, 2500f);
    public float _drag = 1.4f;
    public float _duration = 3.2f;

    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _phase = Array.Empty<float>();
    private float _time = -1f;

    public bool isPlaying => _time >= 0f;

    /// <summary>Launches every piece from the bottom middle of the screen (the parent's rectangle).</summary>
    public void play()
    {
        if (_velocity.Length != _pieces.Length)
        {
            _velocity = new Vector2[_pieces.Length];
            _phase = new float[_pieces.Length];
        }
        for (int i = 0; i < _pieces.Length; i++)
        {
            _pieces[i].GameObject.SetActive(true);
            _pieces[i].AnchoredPosition = new Vector2(Rng.Range(-200f, 200f), Rng.Range(-40f, 40f));
            _velocity[i] = new Vector2(Rng.Range(-_spread, _spread), Rng.Range(_upSpeed.X, _upSpeed.Y));
            _phase[i] = Rng.Range(0f, MathF.Tau);
        }
        _time = 0f;
    }

    public void stop()
    {
        _time = -1f;
        foreach (var p in _pieces) p.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        float dt = Time.UnscaledDeltaTime;
        _time += dt;
        if (_time >= _duration)
        {
            stop();
            return;
        }
        float damping = MathF.Exp(-_drag * dt);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var v = ref _velocity[i];
            v.Y -= _gravity * dt;
            v *= damping;
            // a flutter: the piece sways and flips as it falls
            float sway = MathF.Sin(_time * 7f + _phase[i]) * 120f;
            var rect = _pieces[i];
            rect.AnchoredPosition += new Vector2(v.X + sway, v.Y) * dt;
            rect.FeedbackScale = 0.55f + 0.45f * MathF.Abs(MathF.Cos(_time * 5f + _phase[i]));
        }
    }
}
