/*
 * Tests how a sound asset chooses clip, pitch and volume each time it plays, both for ordinary
 * plays and for batch plays. The asset itself keeps the counters for the next clip, the next batch
 * clip and the pitch step, so each play changes what the next one does, whichever source or
 * controller asks. Most tests call testPlay or testBatch on a bare source and read the outcome
 * from that source. A manager is made where a test needs to see the playing element registered or
 * plays through controllers.
 */
using Engine;
using Engine.Audio;
using VelmoLib;

namespace VelmoLib.Tests.Audio;

public class BasicAudioSOTests : AudioTest
{
    private readonly AudioClip _a = Clip("a"), _b = Clip("b"), _c = Clip("c"), _x = Clip("x"), _y = Clip("y");

    [Fact]
    public void CyclingPicksClipsInTurnAndBatchPlaysKeepTheirOwnCounter()
    {
        var asset = Asset(_a, _b, _c);
        asset._batch = [_x, _y];
        var source = Source();
        var heard = new List<string>();
        // Here 'o' is an ordinary play and 'b' a batch play. Five ordinary plays over three clips
        // leave the index at 5 mod 3 = 2, and three batch plays over two clips leave 3 mod 2 = 1,
        // so neither kind moves the other's counter.
        foreach (var kind in "ooboobbo")
        {
            if (kind == 'o') asset.testPlay(source);
            else asset.testBatch(source);
            heard.Add(source.Clip!.Name);
        }
        Assert.Equal(["a", "b", "x", "c", "a", "y", "x", "b"], heard);
        Assert.Equal(2, asset._clipPlayIndex);
        Assert.Equal(1, asset._batchPlayIndex);
        asset.resetIndexes();
        Assert.Equal((0, 0, 0), (asset._clipPlayIndex, asset._batchPlayIndex, asset._pitchStep));
    }

    [Fact]
    public void RandomPicksStayInTheListAndLeaveTheCounterAlone()
    {
        var asset = Asset(_a, _b, _c);
        asset._randomClipPlay = true;
        var source = Source();
        var seen = new HashSet<string>();
        // Sixty draws make a missed clip very unlikely: with even odds among three clips, the
        // chance is below one in a billion.
        for (var i = 0; i < 60; i++)
        {
            asset.testPlay(source);
            seen.Add(source.Clip!.Name);
        }
        Assert.Equal(["a", "b", "c"], seen.Order());
        Assert.Equal(0, asset._clipPlayIndex);
    }

    [Fact]
    public void SteppedPitchWalksTenStepsBelowTheTopAndBatchPlaysShareTheStep()
    {
        var asset = Asset(_a);
        asset._batch = [_x];
        asset._usePitch = true;
        asset._pitch = new RangedFloat(1f, 2f);
        var source = Source();
        var pitches = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            // Each third play is a batch play, yet the expected pitches run on without a gap,
            // which shows that both kinds advance the same step.
            if (i % 3 == 2) asset.testBatch(source);
            else asset.testPlay(source);
            pitches.Add(source.Pitch);
        }
        // A step is (2 − 1) / 10 = 0.1. Steps 0 to 9 give 1.0 to 1.9, then the count wraps to 1.0,
        // so the top of the range, 2.0, is never played.
        float[] expected = [1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 1.0f, 1.1f];
        Assert.Equal(expected.Length, pitches.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pitches[i], 4);
    }

    [Fact]
    public void WithoutPitchVariationPlaysUseTheLowestPitchAndBatchPlaysLeaveThePitchAndLoop()
    {
        var asset = Asset(_a);
        asset._batch = [_x];
        // _usePitch is not set, so the range is not walked or drawn from: an ordinary play takes
        // its lower end, 0.8.
        asset._pitch = new RangedFloat(0.8f, 1.6f);
        asset._loop = true;
        var source = Source();
        source.Pitch = 1.3f;
        asset.testPlay(source);
        Assert.Equal(0.8f, source.Pitch, 4);
        Assert.True(source.Loop);

        // Sets values that differ from the asset's own, so a batch play that wrote pitch or loop
        // would show up.
        source.Pitch = 1.7f;
        source.Loop = false;
        asset.testBatch(source);
        Assert.Equal(1.7f, source.Pitch, 4);
        Assert.False(source.Loop);
        Assert.Equal(0, asset._pitchStep);
    }

    [Fact]
    public void WritingThePitchFixesTheRangeForLaterPlays()
    {
        var asset = Asset(_a);
        asset._usePitch = true;
        asset._randomPitch = true;
        asset._pitch = new RangedFloat(0.5f, 2f);
        var source = Source();
        asset.source = source;
        // The setter changes the source at once and also narrows the range to 1.5–1.5. Random
        // pitch stays switched on, but it can then draw nothing else.
        asset.pitch = 1.5f;
        Assert.Equal(1.5f, source.Pitch);
        Assert.Equal((1.5f, 1.5f), (asset._pitch.minValue, asset._pitch.maxValue));
        for (var i = 0; i < 10; i++)
        {
            asset.testPlay(source);
            Assert.Equal(1.5f, source.Pitch);
        }
        // reading puts the source back to the lowest pitch
        source.Pitch = 0.9f;
        Assert.Equal(1.5f, asset.pitch);
        Assert.Equal(1.5f, source.Pitch);
    }

    [Fact]
    public void VolumesAreDrawnFromTheirRanges()
    {
        var asset = Asset(_a);
        asset._batch = [_x];
        // The two ranges do not overlap, so a play that drew from the wrong one would fail on its
        // first pass.
        asset._volume = new RangedFloat(0.2f, 0.4f);
        asset._batchVolume = new RangedFloat(0.7f, 0.9f);
        var source = Source();
        for (var i = 0; i < 30; i++)
        {
            asset.testPlay(source);
            Assert.InRange(source.Volume, 0.2f, 0.4f);
            asset.testBatch(source);
            Assert.InRange(source.Volume, 0.7f, 0.9f);
        }
    }

    [Fact]
    public void NoClipsLogsAndPlaysNothingWhileNoBatchClipsFallsBackToAnOrdinaryPlay()
    {
        // Needed for the last assertion, where the fallback play has to appear in the manager's
        // list of playing elements.
        var manager = Manager();
        var empty = Asset();
        var source = Source();
        empty.testPlay(source);
        // The prefix filter keeps errors from elsewhere out of this exact comparison.
        Assert.Equal(["[BasicAudioSO::play(AudioSource)] No audio clip available."], Logs.Errors.Where(e => e.StartsWith("[BasicAudioSO")));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, empty._clipPlayIndex);

        var asset = Asset(_a, _b);
        // _batch was never filled, so the batch play warns and goes through the ordinary path,
        // starting with clip "a".
        asset.testBatch(source);
        Assert.Contains("[BasicAudioSO::play(AudioSource)] No batch audio clip available. Fallback to play method.", Logs.Warnings);
        Assert.True(source.IsPlaying);
        Assert.Equal("a", source.Clip!.Name);
        Assert.Same(source, asset.source);
        Assert.Contains(new AudioElement(source, asset), manager._playingAudioElements);
    }

    [Fact]
    public void AnEmptyClipEntryIsReportedAndPlayedAsSilence()
    {
        // One null entry is not the same as no entries: the list has a length of 1, so the play
        // gets past the empty check and meets the null clip instead.
        var asset = Asset([null]);
        var source = Source();
        asset.testPlay(source);
        Assert.Contains("[BasicAudioSO::play(AudioSource)] Clip is null!", Logs.Errors);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void EverythingThatPlaysOneAssetSharesItsCounters()
    {
        Manager();
        var asset = Asset(_a, _b, _c);
        // The AudioSource is added before the controller, which needs one on its own object.
        var first = new GameObject("first").AddComponent<AudioSource>().GameObject.AddComponent<AudioController>();
        var second = new GameObject("second").AddComponent<AudioSource>().GameObject.AddComponent<AudioController>();
        first._audioList = [new AudioData((SoundFX)1, asset)];
        second._audioList = [new AudioData((SoundFX)1, asset)];
        var heard = new List<string>();
        // The index lives in the asset, so the order of calls counts and not who makes them: a, b,
        // c, then back to a. Separate counters would give a, a, b, b.
        foreach (var c in new[] { first, second, second, first })
        {
            c.playSFX((SoundFX)1);
            heard.Add(c._audioSource!.Clip!.Name);
        }
        Assert.Equal(["a", "b", "c", "a"], heard);
    }

    /// <summary>
    /// The cases are a range of no width, one that crosses zero and one so narrow that rounding
    /// could push a draw past its end.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 3f)]
    [InlineData(2f, 2.0001f)]
    public void RangedFloatDrawsInsideItsClosedRange(float lo, float hi)
    {
        var r = new RangedFloat(lo, hi);
        for (var i = 0; i < 200; i++) Assert.InRange(r.random, lo, hi);
        // A plain float converts to a range whose two ends are equal, so a draw can only return
        // that number.
        RangedFloat single = lo;
        Assert.Equal((lo, lo), (single.minValue, single.maxValue));
        Assert.Equal(lo, single.random);
    }

    /// <summary>
    /// Zero or negative step counts give no usable step size. The play must then stay at the lower
    /// end, 1.2, and leave the step at 0 rather than divide by the count or walk backwards.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void SteppedPitchWithoutStepsPlaysTheLowestPitch(int steps)
    {
        var asset = Asset(_a);
        asset._usePitch = true;
        asset._pitchStepCount = steps;
        asset._pitch = new RangedFloat(1.2f, 2f);
        var source = Source();
        for (var i = 0; i < 3; i++)
        {
            asset.testPlay(source);
            Assert.Equal(1.2f, source.Pitch);
        }
        Assert.Equal(0, asset._pitchStep);
    }
}
