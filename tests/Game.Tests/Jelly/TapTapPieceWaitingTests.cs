using System.Numerics;
using Engine;
using TestSupport;
using TestMechanic = Game.Tests.Flow.LevelCycleTests.TestMechanic;
using Engine.Storage;
using VelmoLib;

namespace Game.Tests.Jelly;

/// <summary>
/// The finale's pieces are made ahead, at the level's load, and the taps only take them out: the finale must
/// play exactly as with pieces made at the taps (the same draws from the one random source in the same order,
/// the same poses, colours and sparkles), in the first level and in the next one that takes them again.
/// </summary>
public class TapTapPieceWaitingTests : TapTapSceneTest
{
    /// <summary>What a played finale leaves behind, to compare two runs by.</summary>
    private sealed record Outcome(Vector3[] poses, Quaternion[] turns, Color[] colours, int[] sparkles, float[] nextDraws);

    private static float[] NextDraws() => Enumerable.Range(0, 8).Select(_ => Rng.Value).ToArray();

    /// <summary>Three taps, two of them while the earlier pieces' sparkles still fly; through the package run to the level's end.</summary>
    private Outcome PlayFinale(TapTapMechanic m, List<int> sparklesSeen)
    {
        Seconds(0.6f);
        for (int i = 0; i < 3; i++)
        {
            TapJelly(new Vector3(0.15f * (i - 1), 0f, 0.05f * i));
            for (int f = 0; f < 8; f++)
            {
                Frames(1);
                sparklesSeen.Add(m.spawnedParticles.Sum(p => p._packageParticles!.ParticleCount));
            }
        }
        int completes = Heard.Count(Events.LEVEL_COMPLETE);
        StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == completes + 1, 8f);
        StepUntil(() => m.packageClosed, 4f);
        var pieces = m.spawnedParticles;
        return new Outcome(pieces.Select(p => p.Transform.Position).ToArray(), pieces.Select(p => p.Transform.Rotation).ToArray(),
            pieces.Select(p => p.color).ToArray(), sparklesSeen.ToArray(), NextDraws());
    }

    private (Outcome first, Outcome next, TapTapMechanic finale) PlayTwoLevels(bool madeAhead)
    {
        // each run from a new player's saves, with the same seed
        var folder = Path.Combine(DataDir, madeAhead ? "made-ahead" : "made-at-taps");
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        Rng.SetSeed(7);
        var m = BootToTapTap(wantedTaps: 3, afterBoot: () =>
        {
            if (!madeAhead) Game.finale._piecePool = null;
        });
        var first = PlayFinale(m, new List<int>());
        var before = Game.flow.mechanics.OfType<TestMechanic>().Single();
        m.dispatchEvent(Events.UI_NEXT_LEVEL_PRESSED, null!, false);
        StepUntil(() => before.currentState == MechanicState.ACTIVE, 2f);
        StepUntil(() => Jelly.Position == Vector3.Zero, 3f);
        m._wantedTapCount = 3;
        before.finishByItself();
        StepUntil(() => m.currentState == MechanicState.ACTIVE, 1f);
        var next = PlayFinale(m, new List<int>());
        return (first, next, m);
    }

    private static void AssertSame(Outcome made, Outcome waited, string level)
    {
        Assert.True(made.poses.Length >= 28 + 4, $"{level}: {made.poses.Length} pieces");
        Assert.Equal(made.sparkles, waited.sparkles);
        Assert.Equal(made.poses, waited.poses);
        Assert.Equal(made.nextDraws, waited.nextDraws);
        Assert.Equal(made.turns, waited.turns);
        Assert.Equal(made.colours, waited.colours);
    }

    [Fact]
    public void Pieces_made_ahead_play_both_levels_exactly_as_pieces_made_at_the_taps()
    {
        var made = PlayTwoLevels(madeAhead: false);
        World.Reset();
        var waited = PlayTwoLevels(madeAhead: true);
        Assert.NotNull(waited.finale._piecePool);
        AssertSame(made.first, waited.first, "the first level");
        AssertSame(made.next, waited.next, "the next level");
        // the sparkles of the pieces burst as they leave the jelly
        Assert.Contains(made.first.sparkles, n => n > 0);
        Assert.Empty(Logs.Errors);
    }
}
