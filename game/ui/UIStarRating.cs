using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The level-complete card's rating: one to three stars from the level's success ratio, lit one after
/// another with a little pop; the stars not earned stay pale.
/// </summary>
public class UIStarRating : Behaviour
{
    public const int MaxStars = 3;

    /// <summary>The three star images, left to right.</summary>
    public Image[] _stars = Array.Empty<Image>();
    public Color _litColor = Color.FromHex("#FFC83D");
    public Color _paleColor = new(0.93f, 0.86f, 0.9f, 1f);
    /// <summary>The least ratio for two stars and for three; below the first there is one star.</summary>
    public float _twoStarRatio = 0.6f;
    public float _threeStarRatio = 0.9f;
    public float _starInterval = 0.25f;

    private int _shown;

    /// <summary>How many stars the last rating gave (0 before the first).</summary>
    public int shown => _shown;

    /// <summary>The rating of a success ratio: three from the upper threshold, two from the lower, one below it (and for anything not a number).</summary>
    public static int starsFor(float ratio, float twoStarRatio, float threeStarRatio)
    {
        if (ratio >= threeStarRatio) return 3;
        if (ratio >= twoStarRatio) return 2;
        return 1;
    }

    public int starsFor(float ratio) => starsFor(ratio, _twoStarRatio, _threeStarRatio);

    /// <summary>All stars pale at once, then the earned ones light up one by one after the delay.</summary>
    public void show(float ratio, float delay)
    {
        _shown = starsFor(ratio);
        for (int i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            star.DOKill();
            star.Color = _paleColor;
            if (star.Rect is { } r) r.FeedbackScale = 1f;
            if (i >= _shown) continue;
            var rect = star.Rect;
            Tweens.DelayedCall(delay + i * _starInterval, () =>
            {
                star.Color = _litColor;
                if (rect is not null)
                    Tweens.Value(1.6f, 1f, 0.3f, s => rect.FeedbackScale = s).SetEase(Ease.OutBack).SetTarget(star);
            }, ignoreTimeScale: true).SetTarget(star);
        }
    }
}
