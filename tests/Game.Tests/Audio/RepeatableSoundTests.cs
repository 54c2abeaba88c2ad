/*
 * Drives a RepeatableSound once per simulated frame and checks when it starts a source, which
 * source it picks and at what pitch. Make builds a game object with a Caller and its sources;
 * World.Step then runs the frames, and the Caller compares the sources before and after each
 * tryToPlay. It gathers starts and broken rules in two lists, which the tests read once the
 * stepping is done.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using TestSupport;

namespace Game.Tests.Audio;

public class RepeatableSoundTests : EngineTest
{
    private const float Dt = 1f / 64f; // exact in binary, so 0.125 s is exactly 8 frames

    private sealed class Caller : Behaviour
    {
        public RepeatableSound Sound = new();
        public readonly List<(int frame, int source, float pitch)> Starts = new();
        public readonly List<string> Faults = new();

        protected override void Update()
        {
            // The state is copied before the call, because only the difference across tryToPlay
            // tells a fresh start from a source that was already sounding.
            var before = Sound._effects.Select(s => s.IsPlaying).ToArray();
            var times = Sound._effects.Select(s => s.Time).ToArray();
            var index = Sound._index;
            Sound.tryToPlay();
            for (var i = 0; i < Sound._effects.Count; i++)
            {
                // A playing source whose time went backwards was restarted in the middle of its
                // clip.
                if (before[i] && Sound._effects[i].Time < times[i]) Faults.Add($"frame {Time.FrameCount}: source {i} cut off");
                if (before[i] || !Sound._effects[i].IsPlaying) continue;
                Starts.Add((Time.FrameCount, i, Sound._effects[i].Pitch));
                // The index from before the call names the source whose turn it was. It counts on
                // without wrapping, so with 2 sources index 3 means source 1.
                if (index % Sound._effects.Count != i) Faults.Add($"frame {Time.FrameCount}: source {i} out of turn");
            }
            if (Sound._index != index && Sound._index != index + 1) Faults.Add("index jumped");
        }
    }

    private static Caller Make(int sources, float clipSeconds, float interval, float lowPitch = 1f, float highPitch = 1f)
    {
        var go = new GameObject("jelly noises");
        var caller = go.AddComponent<Caller>();
        caller.Sound._playInterval = interval;
        caller.Sound._pitch = new Vector2(lowPitch, highPitch);
        for (var i = 0; i < sources; i++)
        {
            var s = go.AddComponent<AudioSource>();
            // The samples are all zero; only the length matters, and 0.3 s gives 6615 samples at
            // 22050 Hz.
            s.Clip = new AudioClip("n", new float[(int)(clipSeconds * 22050)], 1, 22050);
            caller.Sound._effects.Add(s);
        }
        return caller;
    }

    /// <summary>
    /// A 0.3 s clip lasts 19.2 frames. Started at frame 8, source 0 still plays at 24 and is first
    /// free at 28; source 1, started at 16, is free at 36.
    /// </summary>
    [Theory]
    // short noises: one start per interval, sources in turn
    [InlineData(2, 0.05f, 0.125f, new[] { 8, 16, 24, 32, 40 }, new[] { 0, 1, 0, 1, 0 })]
    // long noises: a call that finds its source still playing is dropped, the same source waits its turn
    [InlineData(2, 0.3f, 0.125f, new[] { 8, 16, 28, 36 }, new[] { 0, 1, 0, 1 })]
    [InlineData(1, 0.3f, 0.125f, new[] { 8, 28 }, new[] { 0, 0 })]
    // no interval: every free source starts at once, but nothing before the clock has moved
    [InlineData(3, 0.1f, 0f, new[] { 1, 2, 3, 8, 9, 10 }, new[] { 0, 1, 2, 0, 1, 2 })]
    public void StartsArePacedByTheIntervalAndTakeTheSourcesInTurn(int sources, float clip, float interval, int[] frames, int[] order)
    {
        var caller = Make(sources, clip, interval);
        // Three frames past the last expected start, so that a start too many would show up in the
        // list.
        World.Step(frames[^1] + 3, Dt);
        Assert.Empty(caller.Faults);
        Assert.Equal(frames, caller.Starts.Select(s => s.frame));
        Assert.Equal(order, caller.Starts.Select(s => s.source));
    }

    [Fact]
    public void EachStartTakesARandomPitchInTheRangeAndNeverCutsASourceOff()
    {
        var caller = Make(2, 0.3f, 0.05f, 0.8f, 1.2f);
        World.Step(200, Dt);
        Assert.Empty(caller.Faults);
        Assert.True(caller.Starts.Count > 8);
        Assert.All(caller.Starts, s => Assert.InRange(s.pitch, 0.8f, 1.2f));
        Assert.True(caller.Starts.Select(s => s.pitch).Distinct().Count() > 4);
        for (var i = 1; i < caller.Starts.Count; i++)
        {
            Assert.NotEqual(caller.Starts[i - 1].source, caller.Starts[i].source);
            // 0.05 s is 3.2 frames, so starts lie at least 4 frames apart.
            Assert.True((caller.Starts[i].frame - caller.Starts[i - 1].frame) * Dt >= 0.05f - 1e-6f);
        }
    }

    [Fact]
    public void NothingSoundsBeforeTheFirstIntervalHasPassed()
    {
        // 0.5 s is 32 frames: 31 steps stay silent, and the next two bring just the start at frame
        // 32.
        var caller = Make(2, 0.05f, 0.5f);
        World.Step(31, Dt);
        Assert.Empty(caller.Starts);
        World.Step(2, Dt);
        Assert.Single(caller.Starts);
        Assert.Equal(32, caller.Starts[0].frame);
    }

    [Fact]
    public void WithoutSourcesItDoesNothing()
    {
        // With a zero interval the pacing can't be what holds the sound back, only the empty list.
        var sound = new RepeatableSound { _playInterval = 0f };
        Frames(2);
        sound.tryToPlay();
        Assert.Equal(0, sound._index);
        Assert.Equal(0f, sound._lastPlay);
    }
}
