/*
 * Tests the shake both as plain data, through the path that ShakePath returns, and as a running
 * effect, through Play, the frames stepped after it and the Offset and IsShaking that result. The
 * running shake is static state, so each Play acts on whatever shake is still going. The two
 * replay tests start from a known seed or a reset world, run the same calls and compare what comes
 * out.
 */
using System.Numerics;
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Platform;

public class VibrationShakeTests : EngineTest
{
    [Theory]
    [InlineData(0.05f, 0.2f)]
    [InlineData(0.1f, 0.01f)]
    public void The_shake_stays_within_its_strength_and_ends_at_rest(float strength, float duration)
    {
        var (points, ends) = VibrationShake.ShakePath(strength, duration);
        Assert.True(points.Length >= 2);
        // The factor leaves room for float rounding: at strength 0.05 a point may be 0.050005
        // long.
        Assert.All(points, p => Assert.True(p.Length() <= strength * 1.0001f && p.Z == 0f));
        Assert.Equal(Vector3.Zero, points[^1]);
        Assert.Equal(1f, ends[^1]);
        // Sorting changes nothing only if the ends never decrease; equal neighbours would pass.
        Assert.Equal(ends.OrderBy(e => e), ends);
        Assert.True(points[0].Length() > strength * 0.99f);
    }

    [Fact]
    public void A_shake_does_not_change_what_the_games_random_source_draws()
    {
        Rng.SetSeed(42);
        float undisturbed = Rng.Value;
        Rng.SetSeed(42);
        VibrationShake.Play(0.05f, 0.2f);
        Frames(20);
        // One draw by the shake from Rng would make this the second or a later value of seed 42.
        Assert.Equal(undisturbed, Rng.Value);
    }

    [Fact]
    public void A_shake_without_strength_or_length_stops_the_one_running()
    {
        VibrationShake.Play(0.05f, 1f);
        Frames(2);
        Assert.True(VibrationShake.IsShaking);
        VibrationShake.Play(0f, 1f);
        Assert.False(VibrationShake.IsShaking);
        Assert.Equal(Vector3.Zero, VibrationShake.Offset);
    }

    [Fact]
    public void Shakes_played_again_and_again_draw_the_same_offsets_and_allocate_nothing_once_warm()
    {
        var shakes = new[] { (0.05f, 0.2f), (0.08f, 0.1f), (0.05f, 0.2f), (0.02f, 0.1f) };
        List<Vector3> Play(out long bytes)
        {
            World.Reset(); // the shake's own random source starts over
            // Room for all 32 offsets (4 shakes of 8 frames) is made before counting starts, so
            // the list never grows inside the measurement.
            var offsets = new List<Vector3>(200);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var (strength, duration) in shakes)
            {
                VibrationShake.Play(strength, duration);
                for (int f = 0; f < 8; f++)
                {
                    World.Step(Frame);
                    offsets.Add(VibrationShake.Offset);
                }
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return offsets;
        }
        var first = Play(out _);
        var again = Play(out long bytes);
        Assert.Equal(first, again);
        Assert.Contains(first, o => o != Vector3.Zero);
        Assert.True(bytes == 0, $"four shakes allocated {bytes} B");
    }
}
