/*
 * Compares TextLayout with a plain string version of the same wrapping, and checks that repeated
 * layout of one text at changing sizes allocates nothing. Wrapped gives the expected lines and
 * Width measures them with the drawing library, so lines and widths are checked against something
 * outside the layout. One layout object is reused from size to size, because what it carries over
 * between updates is what could go stale.
 */
using System.Text;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A text's lines are laid out once; drawn at a changing size (a pulse) only their widths follow.</summary>
public class TextLayoutGpuTests : EngineTest
{
    private static unsafe float Width(Raylib_cs.Font font, string line, float px, float spacing)
    {
        // The library reads a C string, so the text needs a closing zero byte. It also keeps the
        // array from being empty, for which fixed would give a null pointer.
        var bytes = Encoding.UTF8.GetBytes(line + "\0");
        fixed (byte* p = bytes) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    /// <summary>The wrapping as it is meant, word by word with strings: the lines a layout must give.</summary>
    private static List<string> Wrapped(string text, Raylib_cs.Font font, float px, float spacing, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                // A line is broken only when it already holds something, so a word wider than the
                // limit gets a line of its own instead of an endless break. Double spaces give
                // empty words and survive inside a line, while a leading space vanishes because
                // the line is still empty.
                if (line.Length > 0 && Width(font, candidate, px, spacing) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// The widths are meant for size 30 and grow with the size: 260 becomes 260 * 41 / 30, about
    /// 355, at size 41.
    /// </summary>
    public static TheoryData<string, float> Wrapping => new()
    {
        { "Tap the jelly!", 900f },
        { "Tap the jelly until it bursts into pieces", 260f },
        { "two  spaces   and more   between words", 180f },
        { " leading and trailing ", 120f },
        { "Glückwunsch! ¡Muy bien! Ausgezeichnet", 150f },
        { "first line\nsecond line is longer\n\nafter an empty one", 170f },
        { "averyveryverylongwordthatnevertfits here", 60f },
        { "", 100f },
    };

    [GpuTheory]
    [MemberData(nameof(Wrapping))]
    public void A_wrapped_text_breaks_word_by_word_at_its_width_at_every_size_and_the_same_text_again_allocates_nothing(string text, float width) => Gpu.Run(() =>
    {
        var font = UIFont.Default;
        var layout = new TextLayout();
        foreach (float px in new[] { 30f, 34.5f, 41f, 30f })
        {
            float spacing = 0.02f * px;
            var f = font.For(px);
            layout.Update(text, f, px, spacing, width * px / 30f, wrap: true);
            var want = Wrapped(text, f, px, spacing, width * px / 30f);
            // The layout keeps its lines as UTF-8 with a closing zero, which is cut off before
            // comparing.
            Assert.Equal(want, layout.Lines.Select(l => Encoding.UTF8.GetString(l, 0, l.Length - 1)));
            Assert.All(layout.Lines, l => Assert.Equal(0, l[^1]));
            Assert.Equal(want.Select(l => Width(f, l, px, spacing)), layout.Widths);
        }
        // a pulse: the same text at sizes and widths growing together, laid out again every frame
        float size = 30f;
        long bytes = Allocations.PerBatch(() =>
        {
            size = size >= 33f ? 30f : size + 0.25f;
            layout.Update(text, font.For(size), size, 0.02f * size, width * size / 30f, wrap: true);
        }, framesPerBatch: 12, warmUpFrames: 13);
        // The sizes from 30 to 33 in steps of 0.25 are 13 values, so the 13 warm-up frames go
        // through the whole cycle once before anything is counted.
        Assert.Equal(0, bytes);
    });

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
            // A new layout has nothing to carry over, so equal widths show that the reused one
            // measured again at this size.
            var fresh = new TextLayout();
            fresh.Update(text, font.For(px), px, 0.02f * px, 500f, wrap: false);
            Assert.Equal(fresh.Widths, pulsing.Widths);
            Assert.Equal(fresh.Lines.Select(l => l.ToArray()), pulsing.Lines.Select(l => l.ToArray()));
        }
        Assert.True(pulsing.Widths[0] > 0f);
    });
}
