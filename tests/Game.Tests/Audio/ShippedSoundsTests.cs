using Engine;
using Engine.Audio;
using TestSupport;

namespace Game.Tests.Audio;

/// <summary>
/// Every shipped sound, read as the game reads it: no click where it starts or stops, no full-band spike
/// inside, and headroom under the mix's ceiling.
/// </summary>
public class ShippedSoundsTests : EngineTest
{
    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Assets.PathOf("sounds"), "*.wav").Order())
            data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    private static bool Loops(string name) => name.EndsWith("_loop", StringComparison.Ordinal) || name.StartsWith("music", StringComparison.Ordinal);

    private static float LargestStep(float[] x, int from, int to)
    {
        var largest = 0f;
        for (var i = Math.Max(1, from); i < Math.Min(x.Length, to); i++) largest = MathF.Max(largest, MathF.Abs(x[i] - x[i - 1]));
        return largest;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void StartsAndStopsWithoutAJumpAndKeepsItsHeadroom(string name)
    {
        var clip = AudioResources.Load("Audio/" + name);
        Assert.NotNull(clip);
        var x = clip!.ToFloats();
        Assert.Equal(1, clip.Channels);
        var ms3 = clip.Frequency * 3 / 1000;

        Assert.InRange(x.Max(MathF.Abs), 0.2f, 0.8f);
        // a full-band spike: neighbouring samples far apart, as a hard tick or a cut makes
        Assert.InRange(LargestStep(x, 0, x.Length), 0f, 0.3f);
        if (Loops(name))
        {
            // a loop's seam is one more pair of neighbours, no larger a step than its inside
            Assert.InRange(MathF.Abs(x[0] - x[^1]), 0f, 0.05f);
        }
        else
        {
            Assert.InRange(MathF.Abs(x[0]), 0f, 0.005f);
            Assert.InRange(MathF.Abs(x[^1]), 0f, 0.005f);
            Assert.InRange(LargestStep(x, 0, ms3), 0f, 0.25f);
            Assert.InRange(LargestStep(x, x.Length - ms3, x.Length), 0f, 0.05f);
        }
    }
}
