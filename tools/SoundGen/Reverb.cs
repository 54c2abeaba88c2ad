/*
 * Turns a dry signal into a reverb tail, one sample per call. Eight delay loops run side by side,
 * and their sum passes through four all-passes in turn. Buffers and positions persist between
 * calls, so samples must arrive in order, and a second pass through one instance still hears the
 * first.
 */
namespace SoundGen;

/// <summary>A small Schroeder/Freeverb style room: parallel damped combs into series all-passes.</summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];

    private readonly double[][] _combs;
    private readonly int[] _combPos;
    private readonly double[] _combStore;
    private readonly double[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly double _feedback;
    private readonly double _damp;

    /// <param name="rate">sample rate</param>
    /// <param name="roomSize">0..1, longer tail when larger</param>
    /// <param name="damping">0..1, darker tail when larger</param>
    public Reverb(double rate, double roomSize, double damping)
    {
        var scale = rate / 44100.0;
        _combs = CombTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        _combPos = new int[_combs.Length];
        _combStore = new double[_combs.Length];
        _allPasses = AllPassTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        _allPassPos = new int[_allPasses.Length];
        // Room sizes 0 to 1 give 0.7 to 0.98; staying below 1 makes the echoes die away.
        _feedback = 0.7 + 0.28 * roomSize;
        _damp = damping * 0.4;
    }

    /// <summary>
    /// Returns only the wet signal, silent for the first 1116 samples at 44100 Hz; callers mix it
    /// with the dry one.
    /// </summary>
    public double Process(double x)
    {
        var input = x * 0.015;
        double sum = 0;
        for (var i = 0; i < _combs.Length; i++)
        {
            var buf = _combs[i];
            var y = buf[_combPos[i]];
            // Averages with the previous value, so highs fade faster on each round trip.
            _combStore[i] = y * (1 - _damp) + _combStore[i] * _damp;
            buf[_combPos[i]] = input + _combStore[i] * _feedback;
            if (++_combPos[i] >= buf.Length) _combPos[i] = 0;
            sum += y;
        }
        for (var i = 0; i < _allPasses.Length; i++)
        {
            var buf = _allPasses[i];
            var b = buf[_allPassPos[i]];
            buf[_allPassPos[i]] = sum + b * 0.5;
            sum = b - sum;
            if (++_allPassPos[i] >= buf.Length) _allPassPos[i] = 0;
        }
        return sum;
    }
}
