using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A text's lines are laid out once; drawn at a changing size (a pulse) only their widths follow.</summary>
public class TextLayoutGpuTests : EngineTest
{
    [GpuFact]
    public void A_text_drawn_at_a_changing_size_keeps_its_lines_allocates_nothing_and_measures_as_laid_out_afresh() => Gpu.Run(() =>
    {
        var font = UIFont.Default;
        const string text = "Tap the jelly!";
        var pulsing = new TextLayout();
        pulsing.Update(text, font.For(40f), 40f, 0f, 500f, wrap: false);
        var lines = pulsing.Lines.ToArray();
        float size = 40f;
        long bytes = Allocations.PerBatch(() =>
        {
            size = size >= 46f ? 40f : size + 0.5f;
            pulsing.Update(text, font.For(size), size, 0.02f * size, 500f, wrap: false);
        }, framesPerBatch: 12, warmUpFrames: 3);
        Assert.Equal(0, bytes);
        Assert.Equal(lines, pulsing.Lines);

        foreach (float px in new[] { 40f, 43.5f, 46f })
        {
            pulsing.Update(text, font.For(px), px, 0.02f * px, 500f, wrap: false);
            var fresh = new TextLayout();
            fresh.Update(text, font.For(px), px, 0.02f * px, 500f, wrap: false);
            Assert.Equal(fresh.Widths, pulsing.Widths);
            Assert.Equal(fresh.Lines.Select(l => l.ToArray()), pulsing.Lines.Select(l => l.ToArray()));
        }
        Assert.True(pulsing.Widths[0] > 0f);
    });
}
