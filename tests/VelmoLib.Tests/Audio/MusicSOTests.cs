/*
 * Tests a music asset that loads its clip by name, plays it in a loop, pauses, resumes and stops
 * it, and fades it in or out. The constructor writes a real WAV file to a temporary folder and
 * points the global Assets.Root at it; Dispose puts the old root back. Fades run over frames, so
 * the tests advance time and then check the volume, the completion callback and the diagnostic
 * lines that the fades log along the way.
 */
using Engine;
using Engine.Audio;
using VelmoLib;

namespace VelmoLib.Tests.Audio;

public class MusicSOTests : AudioTest
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jelly-music").FullName;
    /// <summary>
    /// Assets.Root is static and outlives the test, so the old value is kept for Dispose to
    /// restore.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;

    public MusicSOTests()
    {
        // The file goes into "sounds" although the asset's path reads "Audio/tune"; the loader has
        // to bring the two together.
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        var wav = new List<byte>();
        var data = new byte[22050 * 2 * 3]; // 3 s of silence, 16-bit mono
        void U32(int v) => wav.AddRange(BitConverter.GetBytes(v));
        void U16(short v) => wav.AddRange(BitConverter.GetBytes(v));
        // The RIFF size counts what follows it: 36 bytes of headers plus the data. The format
        // chunk holds 16 bytes: PCM, one channel, 22050 samples a second, 22050 × 2 = 44100 bytes
        // a second, 2 bytes a frame, 16 bits. BitConverter uses the machine's byte order, and WAV
        // needs little-endian.
        wav.AddRange("RIFF"u8.ToArray()); U32(36 + data.Length); wav.AddRange("WAVE"u8.ToArray());
        wav.AddRange("fmt "u8.ToArray()); U32(16); U16(1); U16(1); U32(22050); U32(44100); U16(2); U16(16);
        wav.AddRange("data"u8.ToArray()); U32(data.Length); wav.AddRange(data);
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "tune.wav"), wav.ToArray());
        Assets.Root = _dir;
        // A clip cached under the previous root would otherwise be found in place of the new file.
        AudioResources.ClearCache();
    }

    public override void Dispose()
    {
        // The root and the cache are reset before the folder is deleted, so nothing afterwards
        // looks for clips in a folder that has gone.
        Assets.Root = _oldRoot;
        AudioResources.ClearCache();
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    [Fact]
    public void MusicLoadsFromTheAudioFolderAndPlaysWithItsSettings()
    {
        var music = new MusicSO { _assetName = "tune", _volume = 0.6f, _pitch = 0.9f };
        Assert.Equal("Audio/tune", music.assetFullPath);
        var source = Source();
        music.play(source);
        Assert.Equal("tune", source.Clip!.Name);
        Assert.Equal((0.6f, 0.9f, true), (source.Volume, source.Pitch, source.Loop));
        Assert.True(source.IsPlaying);

        Frames(30);
        music.pause(source);
        // Thirty frames pass while paused, so an equal time after resume shows that the position
        // was held. After stop, by contrast, resume starts again from 0.
        var at = source.Time;
        Frames(30);
        Assert.False(source.IsPlaying);
        music.resume(source);
        Assert.True(source.IsPlaying);
        Assert.Equal(at, source.Time);
        music.stop(source);
        Assert.False(source.IsPlaying);
        music.resume(source);
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AMissingResourceLeavesTheMusicEmptyAndPlaysNothing()
    {
        var music = new MusicSO { _assetName = "nothing_here" };
        var source = Source();
        music.play(source);
        Assert.Null(music._music);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void FadeInRisesWithInExpoEasingAndItsDiagnosticEndsAtTheNotedVolume()
    {
        var music = new MusicSO { _assetName = "tune", _volume = 1f };
        var source = Source();
        music.play(source);
        // A volume other than 0 beforehand shows that the fade starts from silence and not from
        // the current level.
        source.Volume = 0.4f;
        var completed = 0;
        music.fadeIn(1f, source, () => completed++);
        Assert.Equal(0f, source.Volume);

        Seconds(0.5f);
        Assert.InRange(source.Volume, 0.02f, 0.05f); // 2^-5 of the way: in-expo starts slowly
        Assert.Equal(0, completed);
        // This brings the total to 1.02 s, just past the 1 s fade. The extra frames below show
        // that the callback does not run again.
        Seconds(0.52f);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1, completed);
        Frames(5);
        Assert.Equal(1, completed);

        var infos = Logs.Infos.Where(l => l.StartsWith("************ FadeIn")).ToList();
        Assert.Equal("************ FadeIn Volume: 0", infos[0]);
        // In-expo easing passes 0.4 at about 0.87 of the fade and climbs steeply there, so the
        // first frame beyond it can land anywhere above 0.4; hence the loose pattern.
        Assert.Matches(@"^\*+ FadeIn Completed music: tune Volume: 0\.[4-9]", infos[^1]);
        // the diagnostic stopped as soon as the volume passed 0.4, before the fade ended
        Assert.All(infos[..^1], l => Assert.True(float.Parse(l["************ FadeIn Volume: ".Length..]) < 0.4f));
        Assert.Single(infos, l => l.Contains("Completed"));
    }

    [Fact]
    public void FadeOutEndsSilentStopsTheSourceAndThenCallsBack()
    {
        var music = new MusicSO { _assetName = "tune" };
        var source = Source();
        music.play(source);
        // Starts as true, so the final check fails both if the callback never runs and if it runs
        // before the source is stopped.
        var playingAtCallback = true;
        music.fadeOut(0.5f, source, () => playingAtCallback = source.IsPlaying);
        Seconds(0.3f);
        Assert.True(source.IsPlaying);
        // At 60 percent of the fade, hardly any volume is lost yet. In-expo easing gives 1 − 2^-4,
        // about 0.94.
        Assert.InRange(source.Volume, 0.9f, 1f);
        Seconds(0.25f);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);
        Assert.False(playingAtCallback);
        var infos = Logs.Infos.Where(l => l.StartsWith("************ FadeOut")).ToList();
        Assert.StartsWith("************ FadeOut Volume: 1", infos[0]);
        Assert.Equal("************ FadeOut Completed music: tune Volume: 0", infos[^1]);
    }

    [Fact]
    public void AFadeInCancelsAFadeOutStillRunningAndTheMusicEndsPlayingLoud()
    {
        var music = new MusicSO { _assetName = "tune", _volume = 0.8f };
        var source = Source();
        music.play(source);
        var fadedOut = 0;
        music.fadeOut(0.5f, source, () => fadedOut++);
        Seconds(0.2f);

        music.fadeIn(0.5f, source);
        // One second covers the 0.3 s the fade-out had left as well as the whole fade-in, so a
        // fade-out still alive would have stopped the source and called back.
        Seconds(1f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);
        Assert.Equal(0, fadedOut);
        // The count must not grow over the next frames, which shows that the cancelled fade's
        // diagnostic ended too.
        int fadeOutLines = Logs.Infos.Count(l => l.StartsWith("************ FadeOut", StringComparison.Ordinal));
        Frames(30);
        Assert.Equal(fadeOutLines, Logs.Infos.Count(l => l.StartsWith("************ FadeOut", StringComparison.Ordinal)));

        // and the other way round: a fade-out stops a fade-in still running and ends stopped
        music.fadeIn(1f, source);
        Seconds(0.3f);
        music.fadeOut(0.2f, source);
        // The interrupted fade-in had 0.7 s to go, so waiting 1.2 s would expose it if it still
        // raised the volume after the stop.
        Seconds(1.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }
}
