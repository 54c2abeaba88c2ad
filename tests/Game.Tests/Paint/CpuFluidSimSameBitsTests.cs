using System.Numerics;
using Engine;

namespace Game.Tests.Paint;

/// <summary>
/// The processor step's passes work rows in vectors and its stamps work out each corner once: every field
/// after stamped, stirred steps holds the same bits as the step done one texel at a time
/// (<see cref="FluidStepReference"/>), whatever the sides (vector-sized or not, dye finer or coarser than
/// the velocity) and the pressure iterations.
/// </summary>
public class CpuFluidSimSameBitsTests
{
    [Theory]
    [InlineData(256, 256, 4, 12)]
    [InlineData(37, 64, 0, 30)]
    [InlineData(64, 40, 2, 30)]
    [InlineData(9, 9, 1, 30)]
    [InlineData(4, 3, 3, 10)]
    public void Stamped_and_stirred_steps_give_the_same_bits(int simSide, int dyeSide, int iterations, int frames)
    {
        var sim = new CpuFluidSim(simSide, dyeSide);
        var reference = new FluidStepReference(simSide, dyeSide);
        var soft = JellyInjectionSimBuilder.softStamp;
        // a quad seen in perspective, half of it beyond the far plane, drawn over itself: depth cuts and double blends
        var slanted = new Mesh("slanted") { Vertices = [new(-1, -1, 0), new(-1, 1, -3), new(1, 1, -3), new(1, -1, 0)] };
        slanted.Triangles = [0, 2, 1, 0, 3, 2, 0, 2, 1];
        for (int f = 0; f < frames; f++)
        {
            float phase = f * 0.37f;
            var uv = new Vector2(0.5f + 0.35f * MathF.Sin(phase), 0.5f + 0.3f * MathF.Cos(phase * 1.7f));
            float scale = 0.06f + 0.05f * MathF.Sin(phase * 2.3f);
            var toClip = new Matrix4x4(scale, 0, 0, 0, 0, 0, 0, 0, 0, scale, 0, 0, 2f * uv.X - 1f, 2f * uv.Y - 1f, 0, 1);
            var push = new Vector2(180f * MathF.Sin(phase * 3f), -140f * MathF.Cos(phase * 2f));
            var color = new Color(0.9f, 0.3f + 0.02f * f % 0.6f, 0.2f, 0.8f);
            var perspective = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.2f * MathF.Sin(phase), 0f, -1.5f) * Matrix4x4.CreatePerspectiveFieldOfView(1.2f, 1f, 0.5f, 2.5f);
            sim.stamp(soft, toClip, push, color, 0.9f);
            reference.stamp(soft, toClip, push, color, 0.9f);
            sim.stamp(slanted, perspective, -push, Color.White, 0.5f);
            reference.stamp(slanted, perspective, -push, Color.White, 0.5f);
            sim.splatVelocity(uv, push * 0.3f, 0.08f);
            reference.splatVelocity(uv, push * 0.3f, 0.08f);
            sim.step(25f, 0.016f, 0.962f, iterations, 0.98f, 0.999f);
            reference.step(25f, 0.016f, 0.962f, iterations, 0.98f, 0.999f);
        }
        // the slanted quad is cut at the far plane: white on part of the grid only
        Assert.Contains(sim.dye, v => v > 0.1f);
        Assert.InRange(sim.dye.Where((_, i) => i % 4 == 3).Count(a => a > 0.3f), 1, dyeSide * dyeSide - 1);
        Assert.Contains(sim.velocityX, v => MathF.Abs(v) > 1f);
        SameBits("velocity x", reference.velocityX, sim.velocityX);
        SameBits("velocity y", reference.velocityY, sim.velocityY);
        SameBits("pressure", reference.pressure, sim.pressure);
        SameBits("divergence", reference.divergence, sim.divergence);
        SameBits("curl", reference.curl, sim.curl);
        SameBits("dye", reference.dye, sim.dye);
    }

    private static void SameBits(string field, float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            if (BitConverter.SingleToInt32Bits(expected[i]) != BitConverter.SingleToInt32Bits(actual[i]))
                Assert.Fail($"{field} differs first at value {i}: {expected[i]:R} one texel at a time, {actual[i]:R} now");
    }
}
