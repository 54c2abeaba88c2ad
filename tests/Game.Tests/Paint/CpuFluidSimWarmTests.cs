/*
 * Runs two simulations of the same size side by side, one warmed first, and feeds both the same
 * stamps, splats and steps. The warmed one must start with all fields at zero and end with the
 * same values as the cold one.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Paint;

/// <summary>Warming the processor step before the first pop: it leaves the fields as they were, and the fluid after it moves exactly as without it.</summary>
public class CpuFluidSimWarmTests
{
    [Theory]
    [InlineData(32, 64, 4)]
    [InlineData(64, 64, 20)]
    [InlineData(16, 128, 1)]
    public void Warming_changes_nothing_the_fluid_does(int simSide, int dyeSide, int iterations)
    {
        var warmed = new CpuFluidSim(simSide, dyeSide);
        var cold = new CpuFluidSim(simSide, dyeSide);
        warmed.warm(iterations);
        foreach (var field in new[] { warmed.velocityX, warmed.velocityY, warmed.pressure, warmed.divergence, warmed.curl, warmed.dye })
            Assert.All(field, v => Assert.Equal(0f, v));

        var clip = Matrix4x4.CreateScale(0.4f);
        var disc = new Mesh("disc") { Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)], Colors = [Color.White, Color.White, Color.White, Color.White] };
        disc.Triangles = [0, 2, 1, 0, 3, 2];
        // Both get identical input in every frame; six frames let a small leftover from warming
        // carry on and grow visible.
        for (int f = 0; f < 6; f++)
            foreach (var sim in new[] { warmed, cold })
            {
                sim.stamp(disc, clip, new Vector2(40f, -25f), new Color(0.2f, 0.5f, 1f, 1f), 1f);
                sim.splatVelocity(new Vector2(0.3f, 0.6f), new Vector2(300f, 80f), 0.05f);
                sim.step(30f, 0.016f, 0.8f, iterations, 0.98f, 0.99f);
            }
        // Without visible dye, two simulations that did nothing would also match.
        Assert.Contains(cold.dye, v => v > 0.05f);
        // Compared value by value with no tolerance, so even a rounding difference fails.
        Assert.Equal(cold.dye, warmed.dye);
        Assert.Equal(cold.velocityX, warmed.velocityX);
        Assert.Equal(cold.pressure, warmed.pressure);
    }
}
