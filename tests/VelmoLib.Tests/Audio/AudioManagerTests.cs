/*
 * Checks how the audio manager lends out pooled sources and takes them back. A pooled source moves
 * between the in-use list and the available stack, while a separate list of playing elements pairs
 * each source, pooled or brought by the caller, with its asset. Stopping frees a pooled source at
 * once, but its element leaves the list only when a later frame collects it, so tests run frames
 * before they expect that list to be empty. The sound switch works across all of this: it stops
 * what plays and turns later plays into no-ops.
 */
using Engine;
using Engine.Audio;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests.Audio;

public class AudioManagerTests : AudioTest
{
    [Fact]
    public void PooledSourcesOutputToMasterAndStartRaisesMasterVolumeToTenDecibels()
    {
        var mixer = AudioMixer.CreateDefault();
        var m = Manager(mixer: mixer);
        Assert.Same(mixer.Root, m._masterGroup);
        Frames();
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(10f, db);
        m.play(Asset(Clip("a")));
        var source = Assert.Single(m._inUseAudioSources);
        Assert.Same(mixer.Root, source.OutputAudioMixerGroup);
        // Pooled sources are components of this one shared object, which is why the pool's size
        // can be counted on it later.
        Assert.Same(m._audioParent, source.GameObject);
        Assert.DoesNotContain(Logs.Errors, e => e.StartsWith("[AudioManager"));
    }

    [Fact]
    public void MissingSettingsOrMasterGroupAreLoggedAndSoundStaysOn()
    {
        var noData = Manager(sound: null);
        Assert.Contains("[AudioManager::Awake] DataSO is null!", Logs.Errors);
        Assert.True(noData.isSoundOn);
        // Removes the first manager immediately, so that the second one runs alone and the cleared
        // log holds only its errors.
        EngineObject.DestroyImmediate(noData.GameObject);

        Logs.Clear();
        var odd = new AudioMixer("Odd", rootGroup: "Everything");
        var m = Manager(mixer: odd);
        Assert.Equal(["[AudioManager::Awake] could not found 'Master' group in audio mixer!"], Logs.Errors);
        Assert.Null(m._masterGroup);
        m.play(Asset(Clip("a")));
        // Without a master group the source gets no output group but still plays.
        Assert.Null(m._inUseAudioSources[0].OutputAudioMixerGroup);
        Assert.True(m._inUseAudioSources[0].IsPlaying);
    }

    [Fact]
    public void SoundOffAtStartMakesEveryPlayANoOp()
    {
        var m = Manager(sound: false);
        var asset = Asset(Clip("a"));
        var own = Source();
        // Tries the three ways to start a sound: a pooled source, a caller's source through the
        // manager, and the asset itself.
        m.play(asset);
        m.play(asset, own);
        asset.play(own);
        Frames();
        Assert.False(m.isPlaying(asset));
        Assert.False(own.IsPlaying);
        Assert.Empty(m._playingAudioElements);
        Assert.Empty(m._inUseAudioSources);
    }

    [Fact]
    public void TwoPlaysInOneFrameTakeTwoSourcesThatComeBackAndTheLastPushedIsReusedFirst()
    {
        var m = Manager();
        var asset = Asset(Clip("a", 0.2f));
        m.play(asset);
        var first = m._inUseAudioSources[0];
        m.play(asset, mode3D: true);
        var second = m._inUseAudioSources[1];
        Assert.NotSame(first, second);
        // The asset remembers only its latest source, although the first one is still playing.
        Assert.Same(second, asset.source);
        Assert.Equal((0f, 1f), (first.SpatialBlend, second.SpatialBlend));
        Assert.True(m.isPlaying(asset));

        Seconds(0.25f);
        Assert.Empty(m._inUseAudioSources);
        Assert.Empty(m._playingAudioElements);
        // The first source is returned before the second, so the second ends on top of the stack
        // and the next play takes it.
        Assert.Equal([second, first], m._availableAudioSources.ToArray()); // top first
        Assert.False(m.isPlaying(asset));

        m.play(asset);
        Assert.Same(second, m._inUseAudioSources.Single());
        Assert.Equal(2, m._audioParent!.GetComponents<AudioSource>().Count); // the pool grew to two, no more
    }

    [Fact]
    public void StopRightAfterPlayReturnsTheSourceOnceAndTheElementGoesAtTheNextCollection()
    {
        var m = Manager();
        var asset = Asset(Clip("a", 2f));
        m.play(asset);
        // Kept in a local because stop clears the asset's reference.
        var source = asset.source!;
        m.stop(asset);
        Assert.False(source.IsPlaying);
        Assert.Null(asset.source);
        Assert.Empty(m._inUseAudioSources);
        Assert.Single(m._availableAudioSources);
        Assert.Single(m._playingAudioElements);

        Frames();
        Assert.Empty(m._playingAudioElements);
        // The collection must not return the source again; a duplicate in the stack would hand one
        // source to two plays.
        Assert.Equal([source], m._availableAudioSources.ToArray());
        m.stop(asset); // nothing remembered: nothing happens
        Assert.Single(m._availableAudioSources);
    }

    [Fact]
    public void ALoopingAssetStaysUntilStoppedAndCallerOwnedSourcesNeverJoinThePool()
    {
        var m = Manager();
        var loop = Asset(Clip("loop", 0.1f));
        loop._loop = true;
        var own = Source("tool");
        loop.play(own);
        loop.play(own);
        // Both plays pair the same source with the same asset, which makes equal elements, so only
        // one is listed.
        Assert.Single(m._playingAudioElements);
        // Ten times the clip's length, so only looping can keep the source playing.
        Seconds(1f);
        Assert.True(own.IsPlaying);
        Assert.Single(m._playingAudioElements);

        loop.stop();
        Assert.False(own.IsPlaying);
        Frames();
        Assert.Empty(m._playingAudioElements);
        Assert.Empty(m._availableAudioSources);
        Assert.Empty(m._inUseAudioSources);
    }

    [Fact]
    public void SwitchingSoundOffSilencesEverythingAndNothingRestartsWhenItComesBack()
    {
        var m = Manager();
        var fx = Asset(Clip("fx", 3f));
        var loop = Asset(Clip("loop", 0.5f));
        loop._loop = true;
        var own = Source("tool");
        m.play(fx);
        m.play(fx); // overlapping plays of one asset
        loop.play(own);
        // Copied before the switch, because the in-use list is emptied by it.
        var pooled = m._inUseAudioSources.ToArray();

        SendSoundState(false);
        Assert.False(m.isSoundOn);
        // The asset points only at its latest source, so both overlapping plays have to be stopped
        // through the manager's own lists.
        Assert.All(pooled, s => Assert.False(s.IsPlaying));
        Assert.False(own.IsPlaying);
        Assert.Empty(m._inUseAudioSources);
        Assert.Equal(2, m._availableAudioSources.Count);
        m.play(fx);
        Assert.Empty(m._inUseAudioSources);
        Frames();
        Assert.Empty(m._playingAudioElements);

        SendSoundState(true);
        Frames();
        Assert.False(own.IsPlaying);
        m.play(fx);
        Assert.True(m.isPlaying(fx));

        // Setting the property directly silences sounds just as the event does.
        m.isSoundOn = false;
        Assert.False(m.isPlaying(fx));
    }

    [Fact]
    public void ADisabledManagerStopsItsSoundsAndNoLongerHearsTheSwitch()
    {
        var m = Manager();
        var fx = Asset(Clip("fx", 3f));
        m.play(fx);
        var source = fx.source!;
        m.Enabled = false;
        Assert.False(source.IsPlaying);
        SendSoundState(false);
        // The event was sent while the manager was disabled, so the flag keeps its old value;
        // enabling it again restores the listening.
        Assert.True(m.isSoundOn);
        m.Enabled = true;
        SendSoundState(false);
        Assert.False(m.isSoundOn);
    }

    [Fact]
    public void ElementsCompareByBothObjectsAndPrintTheAssetAndClip()
    {
        var s1 = Source();
        var s2 = Source();
        var a = Asset(Clip("a"));
        a.name = "Pop";
        Assert.Equal(new AudioElement(s1, a), new AudioElement(s1, a));
        Assert.NotEqual(new AudioElement(s1, a), new AudioElement(s2, a));
        Assert.NotEqual(new AudioElement(s1, a), new AudioElement(s1, Asset()));
        // The printed name is that of the clip on the source, not the clip "a" inside the asset.
        s1.Clip = Clip("pop_clip");
        Assert.Equal("AudioSO: 'Pop (BasicAudioSO)', AudioSource: 'pop_clip'", new AudioElement(s1, a).ToString());
    }

    [Fact]
    public void TheEveryFrameUpdateAllocatesNothingWithThirtyTwoSourcesPlaying()
    {
        var m = Manager();
        // The 10 s clips outlast the whole test: 120 warm-up frames and 5 batches of 60 frames
        // take about 7 s.
        var assets = Enumerable.Range(0, 32).Select(i => Asset(Clip("c" + i, 10f))).ToArray();
        foreach (var a in assets) m.play(a);
        Frames(120); // warm up (first calls compile and size the lists)
        Assert.Equal(32, m._playingAudioElements.Count);
        long allocated = Allocations.PerBatch(() => Frames(), framesPerBatch: 60);
        // Checked again after measuring, since sounds that ended on the way would leave the update
        // with less work than intended.
        Assert.Equal(32, m._playingAudioElements.Count);
        Assert.Equal(0, allocated);
    }
}
