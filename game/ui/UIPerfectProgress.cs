using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The level-complete screen's percentage: a filled bar and a text that count up to the result, the
/// number written as the player's language writes a percentage (the localized format "{0}%").
/// </summary>
public class UIPerfectProgress : Behaviour
{
    /// <summary>The localization key of the percentage's format; {0} stands for the whole number.</summary>
    public const string PercentFormatKey = "{0}%";
    public Image? _progressBar;
    public Text? _progressText;
    public float _animateDuration = 1.2f;
    public float _animateDelay = 0.2f;
    private Tween? _count;
    private int _shownPercent = -1;
    private string? _format;

    /// <summary>Shows t (0..1) as the bar's fill and as the whole percent in the language's format (the text changes only with the number).</summary>
    public void updateProgress(float t)
    {
        int percent = percentOf(t);
        if (_progressText is not null && percent != _shownPercent)
        {
            _format ??= Localization.localized(PercentFormatKey);
            _progressText.Value = formatPercent(_format, percent);
            _shownPercent = percent;
        }
        if (_progressBar is not null) _progressBar.FillAmount = t;
    }

    /// <summary>
    /// A whole percent in a format where {0} stands for the number ("{0}%", "{0} %", "%{0}"); a format
    /// without {0} (a broken translation) falls back to the number followed by the sign.
    /// </summary>
    public static string formatPercent(string format, int percent)
    {
        string number = percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", number, StringComparison.Ordinal) : number + "%";
    }

    /// <summary>
    /// The whole percent of t, truncated. The product is rounded to four decimals first, so that a ratio
    /// such as 0.57, which a float holds as 0.56999..., shows 57 and not 56.
    /// </summary>
    public static int percentOf(float t) => (int)Math.Truncate(Math.Round(t * 100.0, 4));

    public void animateTo(float to)
    {
        _count?.Kill();
        // the language may have changed since the last count
        _format = null;
        _shownPercent = -1;
        updateProgress(0f);
        _count = Tweens.Value(0f, to, _animateDuration, updateProgress).SetDelay(_animateDelay);
    }

    protected override void OnDestroy() => _count?.Kill();
}
