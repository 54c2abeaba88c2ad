namespace Engine.Tests.Audio;

/// <summary>
/// A test that needs a real audio output (a private PulseAudio null sink). It is skipped, with the reason,
/// where pulseaudio or parec is missing, unless JELLY_REQUIRE_AUDIO=1 asks for it to run (and fail) anyway.
/// </summary>
public sealed class AudioOutputFactAttribute : FactAttribute
{
    public AudioOutputFactAttribute()
    {
        var missing = PulseNullSink.MissingTools();
        if (missing != null && Environment.GetEnvironmentVariable("JELLY_REQUIRE_AUDIO") != "1")
            Skip = "no real audio output can be set up: " + missing;
    }
}
