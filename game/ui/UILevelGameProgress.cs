using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A horizontal bar that grows towards a target ratio at a set speed (and drops at once when the target
/// falls): its right edge sits at the shown fraction of the span its anchors give it.
/// </summary>
public class UILevelGameProgress : Behaviour
{
    public Image? _background;
    public Image? _progressBar;
    public RectTransform? _progressBarRectTransform;
    public float _progressAnimateSpeed = 0.1f;
    public Vector2 _size;
    public float _ratio;
    public float _animatedRatioValue;

    protected override void Start()
    {
        if (_progressBarRectTransform is not null) _size = _progressBarRectTransform.Size;
        _animatedRatioValue = 0f;
    }

    protected override void Update()
    {
        _animatedRatioValue = MathF.Min(_animatedRatioValue + Time.DeltaTime * _progressAnimateSpeed, _ratio);
        var rect = _progressBarRectTransform;
        if (rect is null) return;
        _size = rect.Size;
        float span = _size.X - rect.SizeDelta.X;
        rect.OffsetMax = new Vector2(-span * (1f - _animatedRatioValue), rect.OffsetMax.Y);
    }

    public void initialize() => update(0f);

    public void update(float fillRatio)
    {
        _ratio = fillRatio;
        if (_progressBar is not null) _progressBar.Enabled = fillRatio > float.Epsilon;
    }
}
