using Engine.Tweening;
using Engine.UI;

/// <summary>The tap-tap panel: its tap text pulses (up to a scale and back, for ever) while it is shown.</summary>
public class UITapTap : UIMechanicPanel
{
    public Text? _tapText;
    public float _scaleTo = 1.15f;
    public float _scaleDuration = 0.4f;
    public Sequence? _scaleSequence;

    public override void show()
    {
        base.show();
        _scaleSequence?.Kill();
        _scaleSequence = null;
        if (_tapText is null) return;
        var t = _tapText.Transform;
        _scaleSequence = Tweens.Sequence()
            .Append(t.DOScale(_scaleTo, _scaleDuration))
            .Append(t.DOScale(1f, _scaleDuration))
            .SetLoops(-1, LoopType.Restart);
    }
}
