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
        _lines.Clear();
        _widths.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                AddLine(paragraph, font);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, font) > width)
                {
                    AddLine(line.ToString(), font);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            AddLine(line.ToString(), font);
        }
    }

    private void AddLine(string line, Raylib_cs.Font font)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
        _lines.Add(bytes);
        _widths.Add(Measure(bytes, font));
    }

    private float Measure(string s, Raylib_cs.Font font)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return Measure(bytes, font);
    }

    private unsafe float Measure(byte[] bytes, Raylib_cs.Font font)
    {
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, _pixelSize, _spacing).X;
    }
}
