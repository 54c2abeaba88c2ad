using Engine;

namespace VelmoLib;

/// <summary>
/// A loading bar's own progress that keeps it moving between the real progress reports: steps of 10-15 %
/// up to one half, then 1-3 %, one step per frame up to 0.8 and then one every 16-50 ms of game time.
/// The ratio keeps growing; the bar caps what it shows.
/// </summary>
public struct FakeLoading
{
    public float _currentRatio;
    public float _lastTime;
    public float _waitForSec;

    public readonly float currentRatio => _currentRatio;

    /// <summary>The next step: 0.10-0.15 while the ratio is at most one half, else 0.01-0.03.</summary>
    public readonly float getRandomRatio() => _currentRatio <= 0.5f ? Rng.Range(0.1f, 0.15f) : Rng.Range(0.01f, 0.03f);

    /// <summary>Whether a step is due now; if so the wait before the next one starts (none up to 0.8).</summary>
    public bool isReady()
    {
        float now = Time.GameTime;
        if (now < _lastTime + _waitForSec) return false;
        _lastTime = now;
        _waitForSec = _currentRatio <= 0.8f ? 0f : Rng.Range(0.016f, 0.05f);
        return true;
    }

    /// <summary>Takes one step and returns the new ratio.</summary>
    public float getFakePercentage()
    {
        _currentRatio += getRandomRatio();
        return _currentRatio;
    }

    public void updateCurrentRatio(float ratio) => _currentRatio = ratio;
}
