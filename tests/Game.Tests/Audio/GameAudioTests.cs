/*
 * Installs the game's audio into an otherwise bare test world and checks what plays as events, the
 * clock and the sound setting change. GameAudio.install returns a rig that ties together the audio
 * manager, the jelly noises, the music and the mixer, and the tests read the state of its sources
 * directly. Events are sent through a small Sender component, and frames are stepped before music
 * changes are checked. The last part loads each listed clip and measures its length, peak and ends
 * from the raw samples.
 */
using Engine;
using Engine.Audio;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Audio;

/// <summary>The game's audio as a scene gets it: shipped sounds, the manager, the jelly noises and the music.</summary>
public class GameAudioTests : EngineTest
{
    /// <summary>
    /// An empty component, needed because dispatchEvent is called on a behaviour; it gives the
    /// tests a source for events without any real mechanic or menu.
    /// </summary>
    private sealed class Sender : Behaviour;

    /// <summary>
    /// Makes a new sender object per call, so a test can switch sound off and on repeatedly without
    /// keeping a reference.
    /// </summary>
    private static void SwitchSound(bool on) =>
        new GameObject("settings").AddComponent<Sender>().dispatchEvent(Events.SETTINGS_SOUND_STATE_CHANED, on);

    [Fact]
    public void TheSceneStartsWithMusicFadingInAndTheJellyNoisesPlay()
    {
        var rig = GameAudio.install(new DataSO { sound = true });
        Assert.Same(rig.audioManager, AudioManager.instance);
        Assert.Same(rig.jellyAudio, JellyAudioManager.instance);
        Frames();
        Assert.True(rig.music.isPlaying);
        Assert.Equal("music_calm", rig.music._source!.Clip!.Name);
        Assert.True(rig.music._source.Loop);
        Assert.True(rig.mixer.GetFloat("MasterVolume", out var db) && db == 10f);
        // Runs past the end of the fade before reading the volume; checked earlier, the music
        // could still be below its final 0.3.
        Seconds(2.1f);
        Assert.Equal(0.3f, rig.music._source.Volume, 3);

        var jelly = rig.jellyAudio;
        jelly.dropToGroundEffect();
        Assert.True(jelly._dropEffect!.IsPlaying);
        Assert.Equal("jelly_land", jelly._dropEffect.Clip!.Name);
        jelly.candyDrop();
        jelly.candyPop();
        jelly.jellySplit();
        // Each of these effects holds several sources. Exactly one playing shows that a single
        // call takes one source and does not start the others.
        Assert.Equal(1, jelly._candyDrop._effects.Count(s => s.IsPlaying));
        Assert.Equal(1, jelly._candyPop._effects.Count(s => s.IsPlaying));
        Assert.Equal(1, jelly._jellySplit._effects.Count(s => s.IsPlaying));
        Assert.All(jelly._candyPop._effects, s => Assert.Equal("Master/SFX", s.OutputAudioMixerGroup!.Path));
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("Audio"));
    }

    [Fact]
    public void SoundSavedOffKeepsTheSceneSilentUntilSwitchedOn()
    {
        var rig = GameAudio.install(new DataSO { sound = false });
        Frames(3);
        Assert.False(rig.audioManager.isSoundOn);
        Assert.False(rig.music.isPlaying);
        rig.audioManager.play(GameAudio.buttonClick());
        // A refused play must not claim a source either, so the in-use list stays empty rather
        // than holding a silent entry.
        Assert.Empty(rig.audioManager._inUseAudioSources);

        SwitchSound(true);
        Frames();
        Assert.True(rig.music.isPlaying);
        SwitchSound(false);
        Assert.False(rig.music.isPlaying);
    }

    /// <summary>
    /// Covers two separate ways to stop the game, a zero time scale and a paused world. Both must
    /// hold the voice at its position, not stop it, so that the music can go on from there.
    /// </summary>
    [Theory]
    [InlineData("pause menu")]
    [InlineData("background")]
    public void TheMusicHoldsWhileTheGameIsPausedAndGoesOnFromThere(string how)
    {
        var rig = GameAudio.install(new DataSO { sound = true });
        Seconds(1f);
        var source = rig.music._source!;
        Assert.True(rig.music.isPlaying);
        var at = source.Time;

        if (how == "pause menu") Time.TimeScale = 0f;
        else World.SetPaused(true);
        Frames(3);
        Assert.Equal(AudioVoiceState.Paused, source.Voice.State);
        Assert.True(rig.music.isHeld);
        var held = source.Time;
        // The position may advance between the first reading and the moment the hold takes effect,
        // so it is compared with at-or-after, while the later check against the held position is
        // exact.
        Assert.True(held >= at);
        if (how == "pause menu") Frames(30);
        Assert.Equal(held, source.Time);

        if (how == "pause menu") Time.TimeScale = 1f;
        else World.SetPaused(false);
        Frames(3);
        Assert.True(rig.music.isPlaying);
        Assert.False(rig.music.isHeld);
    }

    [Fact]
    public void AStepReachingItsGoalChimesAndTheCardsFanfarePlaysWhenSoundIsOn()
    {
        var rig = GameAudio.install(new DataSO { sound = true });
        Frames();
        var jelly = rig.jellyAudio;
        var sender = new GameObject("mechanic").AddComponent<Sender>();
        sender.dispatchEvent(Events.MECHANIC_READY_TO_COMPLETE, GameMechanics.MESH_MANIPULATION);
        Assert.True(jelly._stepReady!.IsPlaying);
        Assert.Equal("step_ready", jelly._stepReady.Clip!.Name);
        Assert.False(jelly._levelComplete!.IsPlaying);
        sender.dispatchEvent(Events.LEVEL_COMPLETE, 0);
        Assert.False(jelly._levelComplete.IsPlaying, "the fanfare waits for the card");
        jelly.levelCompleteFanfare();
        Assert.True(jelly._levelComplete.IsPlaying);
        Assert.Equal("level_complete", jelly._levelComplete.Clip!.Name);

        // Both sources are stopped by hand first; otherwise a sound left over from the first half
        // could still be playing and hide whether the switched-off setting blocked the new
        // requests.
        jelly._stepReady.Stop();
        jelly._levelComplete.Stop();
        SwitchSound(false);
        sender.dispatchEvent(Events.MECHANIC_READY_TO_COMPLETE, GameMechanics.PAINT_POPPING);
        jelly.levelCompleteFanfare();
        Assert.False(jelly._stepReady.IsPlaying);
        Assert.False(jelly._levelComplete.IsPlaying);
    }

    [Fact]
    public void WithoutARecordGivenTheRunsSharedProgressRecordDecides()
    {
        // Must be set before install, which is called without a record here and so takes the sound
        // setting from this shared one.
        PersistenceSetup.dataSO.sound = false;
        var rig = GameAudio.install();
        Frames();
        Assert.False(rig.audioManager.isSoundOn);
        Assert.False(rig.music.isPlaying);
    }

    [Fact]
    public void ToolLoopsAndTheButtonClickUseTheShippedSounds()
    {
        GameAudio.install(new DataSO { sound = true });
        var tool = new GameObject("press tool");
        var press = GameAudio.addLoopSource(tool, GameAudio.ToolPressLoop);
        Assert.Equal("tool_press_loop", press.Clip!.Name);
        Assert.True(press.Loop);
        press.Play();
        // Five seconds is longer than the 4 s upper limit the table below sets for this clip, so a
        // source still playing has wrapped round at least once.
        Seconds(5f);
        Assert.True(press.IsPlaying);
        Assert.Equal("Master/SFX", press.OutputAudioMixerGroup!.Path);

        var click = GameAudio.buttonClick();
        Assert.Equal("button_click", click._clips.Single()!.Name);
        var button = new GameObject("button").AddComponent<AudioSource>();
        click.play(button);
        Assert.True(button.IsPlaying);
        // The click's pitch may vary by up to 3 percent either way, so a range is checked instead
        // of exactly 1.
        Assert.InRange(button.Pitch, 0.97f, 1.03f);
    }

    /// <summary>
    /// Columns are clip name, shortest and longest length in seconds, and whether the clip loops.
    /// The last one selects the check on the clip's ends: silence for one-shots, a small seam for
    /// loops.
    /// </summary>
    public static TheoryData<string, float, float, bool> ShippedSounds => new()
    {
        { "jelly_land", 0.3f, 1.5f, false },
        { "candy_drop", 0.05f, 0.5f, false },
        { "candy_pop", 0.05f, 0.5f, false },
        { "jelly_split", 0.2f, 1.2f, false },
        { "tool_press_loop", 1f, 4f, true },
        { "popper_loop", 1f, 4f, true },
        { "button_click", 0.03f, 0.3f, false },
        { "music_calm", 30f, 90f, true },
        { "step_ready", 0.5f, 2f, false },
        { "level_complete", 1f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void ShippedSoundsHaveHeadroomAndLoopsHaveNoSeam(string name, float minSeconds, float maxSeconds, bool loop)
    {
        var clip = AudioResources.Load("Audio/" + name);
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, minSeconds, maxSeconds);
        var data = clip.ToFloats();
        var peak = data.Max(MathF.Abs);
        Assert.InRange(peak, 0.25f, 0.9f); // audible, and never clipped
        if (!loop)
        {
            // one-shots fade out to silence and start from it
            Assert.True(MathF.Abs(data[^1]) < 0.01f && MathF.Abs(data[0]) < 0.05f);
            return;
        }
        // Holds the absolute step between each pair of neighbouring samples, one fewer than there
        // are samples; the wrap from last to first is left out because it is what gets judged.
        var jumps = new float[data.Length - 1];
        for (var i = 1; i < data.Length; i++) jumps[i - 1] = MathF.Abs(data[i] - data[i - 1]);
        Array.Sort(jumps);
        // With the steps sorted ascending, this index is the 99th percentile: 1001 samples give
        // 1000 steps and index 990. Using it instead of the maximum keeps a few sharp steps inside
        // the clip from excusing a loud seam.
        var typical = jumps[(int)(jumps.Length * 0.99)];
        Assert.True(MathF.Abs(data[0] - data[^1]) <= typical, $"seam jump {MathF.Abs(data[0] - data[^1])} above the 99th percentile {typical}");
    }
}
