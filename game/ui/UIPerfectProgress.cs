using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>The level-complete screen's percentage: a filled bar and a text that count up to the result.</summary>
public class UIPerfectProgress : Behaviour
{
    public Image? _progressBar;
    public Text? _progressText;
    public float _animateDuration = 1.2f;
    public float _animateDelay = 0.2f;
    private Tween? _count;

    /// <summary>Shows t (0..1) as the bar's fill and as the percent sign followed by the whole percent.</summary>
    public void updateProgress(float t)
    {
        if (_progressText is not null) _progressText.Value = "%" + percentOf(t);
        if (_progressBar is not null) _progressBar.FillAmount = t;
    }

    /// <summary>
    /// The whole percent of t, truncated. The product is rounded to four decimals first, so that a ratio
    /// such as 0.57, which a float holds as 0.56999..., shows 57 and not 56.
    /// </summary>
    public static int percentOf(float t) => (int)Math.Truncate(Math.Round(t * 100.0, 4));

    public void animateTo(float to)
    {
        _count?.Kill();
        updateProgress(0f);
        _count = Tweens.Value(0f, to, _animateDuration, updateProgress).SetDelay(_animateDelay);
    }

    protected override void OnDestroy() => _count?.Kill();
}
