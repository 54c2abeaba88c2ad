/*
 * Renders the looped music into one mono buffer whose end joins its start. Render walks the chord
 * table bar by bar, and the Add methods sum notes into a pad or a pluck buffer, wrapping past the
 * end to the front. The pads are low-passed and mixed with the plucks, then the mix gets room,
 * high pass and normalising in that order. Pads and plucks share one seeded Rand, so adding or
 * dropping a draw changes the later ones.
 */
namespace SoundGen;

/// <summary>
/// The calm background track: 16 bars at 80 beats a minute (48 s) of soft pads, a plucked arpeggio,
/// a round bass and a few bell notes, rendered around a circle so the last bar's tails ring into the first
/// (a seamless loop).
/// </summary>
public static class MusicTrack
{
    public const int Rate = 22050;
    private const double Bpm = 80;
    private const double Beat = 60.0 / Bpm;
    private const double Bar = Beat * 4;

    private sealed record Chord(int Bass, int[] Pad);

    // C major, gentle: Cmaj7 Am7 Fmaj7 G6 twice, then Fmaj7 Em7 Dm7 G / Fmaj7 Em7 Dm7 Gsus4
    private static readonly Chord Cmaj7 = new(36, [55, 59, 60, 64]);
    private static readonly Chord Am7 = new(45, [57, 60, 64, 67]);
    private static readonly Chord Fmaj7 = new(41, [57, 60, 64, 65]);
    private static readonly Chord G6 = new(43, [55, 59, 62, 64]);
    private static readonly Chord Em7 = new(40, [55, 59, 62, 64]);
    private static readonly Chord Dm7 = new(38, [57, 60, 62, 65]);
    private static readonly Chord Gsus4 = new(43, [55, 60, 62, 67]);

    /// <summary>
    /// Static fields initialise in textual order, so the chords must stay above this table or it
    /// would fill with nulls.
    /// </summary>
    private static readonly Chord[] Progression =
    [
        Cmaj7, Am7, Fmaj7, G6, Cmaj7, Am7, Fmaj7, G6,
        Fmaj7, Em7, Dm7, G6, Fmaj7, Em7, Dm7, Gsus4,
    ];

    /// <summary>
    /// Indexes into the five sorted tones of a bar; 4 is the added octave, so a chord needs at
    /// least four pad notes.
    /// </summary>
    private static readonly int[] PatternA = [0, 1, 2, 3, 4, 3, 2, 1];
    private static readonly int[] PatternB = [0, 2, 1, 3, 2, 4, 3, 1];

    public static double LengthSeconds => Progression.Length * Bar;

    public static double[] Render()
    {
        var n = (int)Math.Round(LengthSeconds * Rate);
        var pads = new double[n];
        var plucks = new double[n];
        var rng = new Rand(808);

        for (var b = 0; b < Progression.Length; b++)
        {
            var chord = Progression[b];
            var t0 = b * Bar;
            foreach (var note in chord.Pad)
                AddPad(pads, t0, Bar, Freq(note), rng);

            AddBass(plucks, t0, Freq(chord.Bass), 0.55);
            AddBass(plucks, t0 + 2 * Beat, Freq(chord.Bass), 0.32);

            // arpeggio tones: the chord's pitch classes lifted into the octave above middle C, plus the octave
            var tones = chord.Pad.Select(p => p % 12 + 72 - (p % 12 >= 8 ? 12 : 0)).OrderBy(p => p).ToList();
            // Cmaj7's pad 55, 59, 60, 64 folds to 71, 72, 76, 79, and this adds 83. Gsus4 holds 55
            // and 67, which both fold to 79; the duplicate stays, keeping five tones.
            tones.Add(tones[0] + 12);
            var pattern = b < 8 ? PatternA : PatternB;
            for (var k = 0; k < 8; k++)
            {
                // the last eighth of every second bar rests, so the line breathes
                if (k == 7 && b % 2 == 1) continue;
                // Accents on k = 0 and 4 range from 0.221 to 0.286, so the random factor never
                // drops them below the other notes, which reach 0.198 at most.
                var vel = (k % 4 == 0 ? 0.26 : 0.18) * rng.Range(0.85, 1.1);
                AddPluck(plucks, t0 + k * Beat / 2, Freq(tones[pattern[k]]), vel);
            }
            // Rings in bars 8, 10, 12 and 14, counted from 0. The second-last tone is the chord's
            // highest before the added octave: 77 for Fmaj7, so the bell plays 89.
            if (b >= 8 && b % 2 == 0)
                AddBell(plucks, t0 + Beat * 0.02, Freq(tones[^2] + 12), 0.09);
        }

        // warm the pads with a gentle low pass; run it twice around so the loop start is settled
        var lp = new Biquad(Rate).LowPass(1600, 0.6);
        // The output is dropped; only the filter's history matters, which then enters sample 0 as
        // if the loop had just played.
        foreach (var x in pads) lp.Process(x);
        var mix = new double[n];
        for (var i = 0; i < n; i++) mix[i] = lp.Process(pads[i]) * 0.55 + plucks[i];

        Synth.AddLoopRoom(mix, Rate, 0.82, 0.45, 0.55);
        var hp = new Biquad(Rate).HighPass(30, 0.707);
        foreach (var x in mix) hp.Process(x);
        for (var i = 0; i < n; i++) mix[i] = hp.Process(mix[i]);
        Synth.Normalize(mix, 0.5);
        return mix;
    }

    /// <summary>
    /// Note 69 gives 440 Hz and each 12 steps double it, so 81 gives 880.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// With a 3 s bar the pad lasts 4.6 s, so its release overlaps the next bar's 1.2 s attack.
    /// </summary>
    private static void AddPad(double[] buf, double start, double hold, double f, Rand rng)
    {
        const double attack = 1.2, release = 1.6;
        var len = hold + release;
        var count = (int)(len * Rate);
        var s0 = (int)(start * Rate);
        double[] detune = [-0.0035, 0, 0.0035];
        for (var d = 0; d < detune.Length; d++)
        {
            var fd = f * (1 + detune[d]);
            var phase0 = rng.Range(0, Synth.TwoPi);
            for (var h = 1; h <= 7; h++)
            {
                if (fd * h > 6000) break;
                var amp = 0.05 / Math.Pow(h, 1.7);
                var w = Synth.TwoPi * fd * h / Rate;
                // Scaling the phase by h keeps the harmonics aligned, so a random phase shifts the
                // wave in time without changing its shape.
                var ph = phase0 * h;
                for (var i = 0; i < count; i++)
                {
                    var t = (double)i / Rate;
                    double env;
                    if (t < attack) env = 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
                    else if (t < hold) env = 1;
                    else env = Math.Exp(-(t - hold) / (release / 4));
                    // The modulo carries the last bar's release into the first bar; start must not
                    // be negative, as the index would be too.
                    buf[(s0 + i) % buf.Length] += Math.Sin(ph + w * i) * amp * env;
                }
            }
        }
    }

    private static void AddPluck(double[] buf, double start, double f, double vel)
    {
        var count = (int)(2.4 * Rate);
        var s0 = (int)(start * Rate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var v = Math.Sin(Synth.TwoPi * f * t) * Synth.Env(t, 0.004, 0.55)
                  + 0.28 * Math.Sin(Synth.TwoPi * 2 * f * t) * Synth.Env(t, 0.003, 0.18)
                  + 0.08 * Math.Sin(Synth.TwoPi * 3 * f * t) * Synth.Env(t, 0.002, 0.07);
            buf[(s0 + i) % buf.Length] += v * vel;
        }
    }

    private static void AddBell(double[] buf, double start, double f, double vel)
    {
        var count = (int)(4.0 * Rate);
        var s0 = (int)(start * Rate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            // The second partial, at 2.76 times f, is not a whole multiple, which gives the
            // metallic colour.
            var v = Math.Sin(Synth.TwoPi * f * t) * Synth.Env(t, 0.006, 1.1)
                  + 0.25 * Math.Sin(Synth.TwoPi * 2.76 * f * t) * Synth.Env(t, 0.004, 0.35);
            buf[(s0 + i) % buf.Length] += v * vel;
        }
    }

    private static void AddBass(double[] buf, double start, double f, double vel)
    {
        var count = (int)(2.2 * Rate);
        var s0 = (int)(start * Rate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            // Tail takes the same 2.2 s as count, so change both together. Bass notes start 1.5 s
            // apart and overlap.
            var env = Synth.Env(t, 0.03, 0.8) * Synth.Tail(t, 2.2, 0.4);
            var v = Math.Sin(Synth.TwoPi * f * t) + 0.22 * Math.Sin(Synth.TwoPi * 2 * f * t);
            buf[(s0 + i) % buf.Length] += v * env * vel;
        }
    }
}
