/*
 * Tests three ways of playing sounds: a static player that looks up a key and borrows a pooled
 * source from the audio manager, a controller that plays on the AudioSource of its own object, and
 * a pitcher that raises an asset's pitch as a value grows. The player needs its table filled
 * through Player() and, to be heard, a manager made beforehand by Manager(). Results are read back
 * from the asset's source, the manager's list of sources in use and the captured logs. The pitcher
 * tests also advance time, because its interval decides whether a call plays.
 */
using Engine;
using Engine.Audio;
using VelmoLib;

namespace VelmoLib.Tests.Audio;

public class AudioPlayersTests : AudioTest
{
    /// <summary>
    /// Unknown is left out of the tables built here, and its number 7 is what the logged error
    /// prints.
    /// </summary>
    private static readonly SoundFX Pop = (SoundFX)1, Click = (SoundFX)2, Unknown = (SoundFX)7;

    /// <summary>
    /// Replaces the player's table and relies on AudioPlayer.instance already existing. The third
    /// row repeats the key Pop with another clip, so a lookup that took the last match would play
    /// "shadowed" instead of "pop".
    /// </summary>
    private static AudioPlayer Player(BasicAudioSO pop, BasicAudioSO click)
    {
        var p = AudioPlayer.instance!;
        p._audioList = [new AudioData(Pop, pop), new AudioData(Click, click), new AudioData(Pop, Asset(Clip("shadowed")))];
        return p;
    }

    [Fact]
    public void PlayerLooksUpTheFirstRowOfAKeyAndPlaysOnPooledSources()
    {
        var m = Manager();
        var pop = Asset(Clip("pop", 1f));
        var click = Asset(Clip("click", 1f));
        Player(pop, click);

        AudioPlayer.PlaySFX(Pop);
        Assert.True(AudioPlayer.IsPlaying(Pop));
        Assert.Equal("pop", pop.source!.Clip!.Name);
        Assert.False(AudioPlayer.IsPlaying(Click));
        Assert.Same(click, AudioPlayer.BringAuidoSO(Click));
        Assert.Null(AudioPlayer.BringAuidoSO(Unknown));
        Assert.False(AudioPlayer.IsPlaying(Unknown));

        // Pop is still sounding, so onlyOnce: true takes no further source and the count stays at
        // 1. With false a second source is taken and the count becomes 2.
        AudioPlayer.PlaySFX(Pop, onlyOnce: true);
        Assert.Single(m._inUseAudioSources);
        AudioPlayer.PlaySFX(Pop, onlyOnce: false);
        Assert.Equal(2, m._inUseAudioSources.Count);

        AudioPlayer.PlaySFX(Click);
        AudioPlayer.StopSFX(Click);
        Assert.False(AudioPlayer.IsPlaying(Click));
        AudioPlayer.StopAllSFX();
        Assert.False(AudioPlayer.IsPlaying(Pop));
    }

    [Fact]
    public void AnUnknownKeyIsLoggedAndPlaysNothing()
    {
        var m = Manager();
        Player(Asset(Clip("pop")), Asset(Clip("click")));
        AudioPlayer.PlaySFX(Unknown);
        Assert.Contains("[AudioPlayer::playerSFX] Could not found SFX: '7'", Logs.Errors);
        Assert.Empty(m._inUseAudioSources);
        // There is no assertion after this call: the test passes only if stopping an unknown key
        // returns without throwing.
        AudioPlayer.StopSFX(Unknown);
    }

    [Fact]
    public void PlayerWithoutAnAudioManagerPlaysNothing()
    {
        // Manager() is deliberately not called, so the play finds no manager, logs at info level
        // and never gives the asset a source.
        var pop = Asset(Clip("pop"));
        Player(pop, Asset(Clip("click")));
        AudioPlayer.PlaySFX(Pop);
        Assert.Null(pop.source);
        Assert.False(AudioPlayer.IsPlaying(Pop));
        Assert.Contains("AudioManager singleton object is not instantiated yet.", string.Join("\n", Logs.Infos));
    }

    [Fact]
    public void ControllerPlaysOnItsOwnSourceAndLendsItToAssets()
    {
        var m = Manager();
        var pop = Asset(Clip("pop", 1f));
        var click = Asset(Clip("click", 1f));
        var go = new GameObject("button");
        // The object stays inactive while it is put together, so the controller wakes with its
        // list filled and the AudioSource already beside it.
        go.SetActive(false);
        var own = go.AddComponent<AudioSource>();
        var controller = go.AddComponent<AudioController>();
        controller._audioList = [new AudioData(Pop, pop), new AudioData(Click, click)];
        go.SetActive(true);
        Assert.Same(own, controller._audioSource);

        controller.playSFX(Pop);
        Assert.True(own.IsPlaying);
        Assert.Same(own, pop.source);
        Assert.Empty(m._inUseAudioSources);
        controller.stopSFX(Pop);
        Assert.False(own.IsPlaying);

        // The lookup has a side effect: it lends the controller's source to click, although click
        // has not been played yet.
        Assert.Same(click, controller.bringAudioSO(Click));
        Assert.Same(own, click.source);
        Assert.Null(controller.bringAudioSO(Unknown));
        controller.playSFX(Unknown);
        Assert.False(own.IsPlaying);

        controller.playSFX(Click);
        controller.stopAllSFX();
        Assert.False(own.IsPlaying);
    }

    [Fact]
    public void PitcherRaisesThePitchWithTheValueOncePerIntervalUntilTheTarget()
    {
        Manager();
        var asset = Asset(Clip("tick", 0.05f));
        var source = Source();
        asset.source = source;
        Frames();
        var pitcher = new AudioPitcher(asset, targetPitch: 2f, interval: 0.1f);
        Assert.Equal(1f, pitcher._initialPitch);

        // The wait is longer than the 0.1 s interval, so the first call may play. The pitch is the
        // initial one plus the value's share of the way to the target: 1 + 0.25 × (2 − 1) = 1.25.
        Seconds(0.15f);
        pitcher.tryToPlay("1", 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.25f, source.Pitch, 4);
        var plays = new List<float> { source.Pitch };

        pitcher.tryToPlay("2", 0.5f); // too soon
        Assert.Equal(1.25f, source.Pitch, 4);
        // Once the interval has passed, only the repeated text "1" can hold the pitch at 1.25.
        // That refused call does not use up the interval, since "2" plays right after it.
        Seconds(0.15f);
        pitcher.tryToPlay("1", 0.5f); // the value that already sounded
        Assert.Equal(1.25f, source.Pitch, 4);
        pitcher.tryToPlay("2", 0.5f);
        Assert.Equal(1.5f, source.Pitch, 4);

        Seconds(0.15f);
        pitcher.tryToPlay("3", 1.4f); // clamped to the target: completes and resets
        Assert.True(pitcher._isCompleted);
        Assert.Equal(1f, asset._pitch.minValue);
        Assert.Equal("", pitcher._value);
        Seconds(0.15f);
        // Stopping the source first makes the last assertion meaningful: the interval has passed
        // and the value is new, so silence means that the completed pitcher refused to play.
        source.Stop();
        pitcher.tryToPlay("4", 0.5f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(4f)]   // above the 3x the engine plays at most
    [InlineData(3.3f)]
    [InlineData(2f)]
    public void PitcherCompletesAtTheEndOfTheValueEvenWithATargetAboveThePitchLimit(float target)
    {
        Manager();
        var asset = Asset(Clip("tick", 0.05f));
        asset.source = Source();
        Frames();
        var pitcher = new AudioPitcher(asset, targetPitch: target, interval: 0.1f);
        Seconds(0.15f);
        // Half the value must not complete the pitcher: with target 2 it reaches only 1.5. The
        // full value must complete it for each target, so completion cannot depend on the source
        // really sounding at 4 or 3.3.
        pitcher.tryToPlay("half", 0.5f);
        Assert.False(pitcher._isCompleted);
        Seconds(0.15f);

        pitcher.tryToPlay("full", 1f);

        Assert.True(pitcher._isCompleted);
        Assert.Equal(1f, asset._pitch.minValue); // reset to the initial pitch
    }
}
