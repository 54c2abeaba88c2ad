using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// How close the jelly is to its target shape, shown while the shaping is played: a meter under the
/// instruction (a bar and a percentage, full when the shape is good enough to go on) and the target
/// outline round the jelly turning from white to mint as the match grows. When the shaping becomes ready
/// the jelly gets its moment before the next button comes: the outline glows gold, sparkles burst from the
/// jelly and the instruction says the shape is done (the level's chime sounds with it).
/// </summary>
public class UIShapeMatch : Behaviour
{
    /// <summary>How long the ready moment plays before the next button slides in.</summary>
    public const float ReadyMomentDuration = 0.9f;
    public const float GlowDuration = 0.45f;
    public const string ReadyKey = "Great shape!";
    public const string MatchKey = "Match {0}%";

    public Image? _bar;
    public Text? _percent;
    public Text? _instruction;
    public RawImage? _outline;
    public ParticleSystem? _sparkles;
    public Transform? _jelly;
    /// <summary>The share of the work at which the shaping is ready (the meter is full there).</summary>
    public float _readyAt = 0.82f;
    public Color _startColor = Color.White;
    public Color _matchColor = Color.FromHex("#7FE8B8");
    public Color _glowColor = Color.FromHex("#FFD86A");

    private string? _instructionText;
    private string _matchFormat = MatchKey;
    private bool _ready;
    private float _glow;

    /// <summary>The match shown, 0..1 of the way to ready.</summary>
    public float match { get; private set; }

    public bool ready => _ready;

    protected override void OnEnable()
    {
        this.addListener(Events.MECHANIC_PROGRESS, onProgress);
        this.addListener(Events.GAME_MECHANIC_CHANGED, onStepChanged);
        reset();
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.MECHANIC_PROGRESS, onProgress);
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onStepChanged);
    }

    private void onStepChanged(object sender, Event<GameMechanics> e)
    {
        if (e.data == GameMechanics.MESH_MANIPULATION) reset();
    }

    /// <summary>A new shaping: the meter empty, the outline white, the instruction back.</summary>
    public void reset()
    {
        Tweens.Kill(this);
        _ready = false;
        _glow = 0f;
        _matchFormat = Localization.localized(MatchKey);
        // the instruction is put back only once the ready moment has changed it (it is localized when it starts)
        if (_instruction is not null && _instructionText is not null) _instruction.Value = _instructionText;
        show(0f);
    }

    public void onProgress(object sender, Event<float> e)
    {
        // progress is reported by the active mechanic only; the panel listens while the shaping shows
        if (_ready) return;
        show(_readyAt > 0f ? Math.Clamp(e.data / _readyAt, 0f, 1f) : 1f);
    }

    private void show(float m)
    {
        match = m;
        if (_bar is not null) _bar.FillAmount = m;
        if (_percent is not null) _percent.Value = _matchFormat.Replace("{0}", ((int)(m * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        tintOutline();
    }

    protected override void LateUpdate() => tintOutline();

    /// <summary>The outline's colour from the match and the glow; its alpha stays the panel's fade.</summary>
    private void tintOutline()
    {
        if (_outline is null) return;
        var c = Color.Lerp(Color.Lerp(_startColor, _matchColor, match), _glowColor, _glow);
        _outline.Color = c.WithAlpha(_outline.Color.A);
    }

    /// <summary>The shaping is ready: the outline glows, sparkles burst from the jelly, the instruction changes.</summary>
    public void celebrate()
    {
        if (_ready) return;
        show(1f);
        _ready = true;
        if (_instruction is not null)
        {
            _instructionText ??= _instruction.Value;
            _instruction.Value = Localization.localized(ReadyKey);
            var card = _instruction.Transform.Parent ?? _instruction.Transform;
            card.DOKill();
            card.LocalScale = Vector3.One;
            card.DOPunchScale(new Vector3(0.08f, 0.08f, 0f), 0.4f, 6).SetTarget(this);
        }
        // glow up and back, twice, then stay a little warm
        Tweens.Value(0f, 1f, GlowDuration, v => _glow = v).SetLoops(2, LoopType.Yoyo).SetTarget(this)
            .OnComplete(() => _glow = 0.35f);
        if (_sparkles is not null)
        {
            if (_jelly is not null) _sparkles.Transform.Position = _jelly.Position + new Vector3(0f, 0.55f * MathF.Max(0.2f, _jelly.LossyScale.Y), 0f);
            _sparkles.Play();
        }
    }
}
