using System.Text;
using Raylib = Raylib_cs.Raylib;

namespace Engine.UI;

/// <summary>
/// A text's lines as the device draws them: UTF-8 bytes with their widths, worked out again only when the
/// text, its pixel size, its width or the font changes, so that drawing an unchanged text allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<byte[]> _lines = new();
    private readonly List<float> _widths = new();
    private string? _text;
    private float _pixelSize = -1, _width = -1, _spacing = -1;
    private bool _wrap;
    private nint _fontGlyphs;

    public IReadOnlyList<byte[]> Lines => _lines;
    public IReadOnlyList<float> Widths => _widths;

    /// <summary>
    /// No text passed in is the same reference as null, so the next Update rebuilds; until then the
    /// old lines stay readable.
    /// </summary>
    public void Invalidate() => _text = null;

    public unsafe void Update(string text, Raylib_cs.Font font, float pixelSize, float spacing, float width, bool wrap)
    {
        if (ReferenceEquals(_text, text) && _pixelSize == pixelSize && _spacing == spacing && _wrap == wrap
            && _fontGlyphs == (nint)font.Recs && (!wrap || _width == width)) return;
        if (ReferenceEquals(_text, text) && !wrap && !_wrap)
        {
            // the same unwrapped text at another size (a pulsing or growing text): its lines stay, their widths change
            _pixelSize = pixelSize;
            _spacing = spacing;
            _width = width;
            _fontGlyphs = (nint)font.Recs;
            for (int i = 0; i < _lines.Count; i++) _widths[i] = Measure(_lines[i], font);
            return;
        }
        _text = text;
        _pixelSize = pixelSize;
        _spacing = spacing;
        _wrap = wrap;
        _width = width;
        _fontGlyphs = (nint)font.Recs; // a font's own glyph table; sizes and fonts may share one texture
        // paragraphs at the line breaks; wrapped, each is filled word by word (words split at single spaces)
        // while its line fits the width. A line is a stretch of its paragraph: the words with the spaces
        // between them, a line after a break starting at its first word. The lines' arrays are reused
        // when their lengths stay, so a text laid out again at another size allocates nothing.
        int count = 0;
        for (int p0 = 0; ; )
        {
            int nl = text.IndexOf('\n', p0);
            int p1 = nl < 0 ? text.Length : nl;
            if (!wrap) count = SetLine(count, text, p0, p1, font);
            else
            {
                int ls = p0, le = p0;
                for (int ws = p0; ; )
                {
                    int sp = text.IndexOf(' ', ws, p1 - ws);
                    int we = sp < 0 ? p1 : sp;
                    int cs = le == ls ? ws : ls;
                    if (le > ls && Measure(text, cs, we, font) > width)
                    {
                        count = SetLine(count, text, ls, le, font);
                        (ls, le) = (ws, we);
                    }
                    else (ls, le) = (cs, we);
                    if (sp < 0) break;
                    ws = sp + 1;
                }
                count = SetLine(count, text, ls, le, font);
            }
            if (nl < 0) break;
            p0 = nl + 1;
        }
        if (_lines.Count > count)
        {
            _lines.RemoveRange(count, _lines.Count - count);
            _widths.RemoveRange(count, _widths.Count - count);
        }
    }

    private byte[] _scratch = new byte[64];

    /// <summary>Puts text[start, end) as line k (its array reused when it has the length) and returns k + 1.</summary>
    private int SetLine(int k, string text, int start, int end, Raylib_cs.Font font)
    {
        var chars = text.AsSpan(start, end - start);
        int n = Encoding.UTF8.GetByteCount(chars);
        var bytes = k < _lines.Count && _lines[k].Length == n + 1 ? _lines[k] : new byte[n + 1];
        Encoding.UTF8.GetBytes(chars, bytes);
        bytes[n] = 0;
        float w = Measure(bytes, font);
        if (k < _lines.Count)
        {
            _lines[k] = bytes;
            _widths[k] = w;
        }
        else
        {
            _lines.Add(bytes);
            _widths.Add(w);
        }
        return k + 1;
    }

    /// <summary>The width of text[start, end), measured through one kept buffer.</summary>
    private float Measure(string text, int start, int end, Raylib_cs.Font font)
    {
        var chars = text.AsSpan(start, end - start);
        int n = Encoding.UTF8.GetByteCount(chars);
        if (_scratch.Length < n + 1) _scratch = new byte[Math.Max(n + 1, _scratch.Length * 2)];
        Encoding.UTF8.GetBytes(chars, _scratch);
        _scratch[n] = 0;
        return Measure(_scratch, font);
    }

    private unsafe float Measure(byte[] bytes, Raylib_cs.Font font)
    {
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, _pixelSize, _spacing).X;
    }
}
