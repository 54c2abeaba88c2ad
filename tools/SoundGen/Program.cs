/*
 * Renders the sounds in a table one after another, then the music track, saving each as a WAV file
 * and printing a line with its length and peak. The table holds methods, not samples, so a sound
 * is computed only when its turn comes.
 */
using SoundGen;

// Writes the game's sounds into assets/sounds (or the folder given as the first argument).
// Run from the repository root:  dotnet run --project tools/SoundGen
var outDir = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds");
Directory.CreateDirectory(outDir);

var effects = new (string name, Func<double[]> make, bool loop)[]
{
    ("jelly_land", Effects.JellyLand, false),
    ("candy_drop", Effects.CandyDrop, false),
    ("candy_pop", Effects.CandyPop, false),
    ("jelly_split", Effects.JellySplit, false),
    ("tool_press_loop", Effects.ToolPressLoop, true),
    ("tool_silicone_loop", ToolSounds.SiliconeGunLoop, true),
    ("tool_roller_loop", ToolSounds.RollerLoop, true),
    ("popper_loop", Effects.PopperLoop, true),
    ("button_click", Effects.ButtonClick, false),
    ("step_ready", RewardSounds.StepReadyChime, false),
    ("level_complete", RewardSounds.LevelCompleteFanfare, false),
};

foreach (var (name, make, loop) in effects)
    Write(name, make(), Effects.Rate, loop);
Write("music_calm", MusicTrack.Render(), MusicTrack.Rate, true);
return 0;

// The loop flag only adds seam figures to the printed line; the WAV writer does not receive it.
void Write(string name, double[] samples, int rate, bool loop)
{
    var path = Path.Combine(outDir, name + ".wav");
    Wav.WriteMono16(path, samples, rate);
    var peak = samples.Max(Math.Abs);
    // Decibels relative to 1.0: a peak of 0.7 prints as -3.1.
    var text = $"{name,-16} {samples.Length / (double)rate,6:F3} s  peak {20 * Math.Log10(peak),6:F1} dBFS";
    if (loop)
    {
        // A seam no larger than the inside figure means the wrap from last sample to first is no
        // sharper than steps already within the sound.
        var (inside, seam) = Synth.SeamJump(samples);
        text += $"  seam jump {seam:F4} (largest inside {inside:F4})";
    }
    Console.WriteLine(text);
}
