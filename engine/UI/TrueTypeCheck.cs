using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Looks at a font file's table directory before the rasteriser gets it: the rasteriser trusts the
/// offsets it finds, so a file cut short or another kind of file would have it read past the data. Checks
/// the outline format, that every table lies inside the file, that the tables a text needs are there, and
/// that the glyph index table covers every glyph inside the glyph data.
/// </summary>
public static class TrueTypeCheck
{
    /// <summary>Null when the font can be handed to the rasteriser, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        bool outlines = version is 0x00010000 or 0x74727565; // TrueType outlines ("true" on old Apple fonts)
        if (!outlines && version != 0x4F54544F) return "it is not a TrueType or OpenType font"; // "OTTO": compact outlines
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16 * tables > font.Length) return "its table directory is cut short";
        var found = new Dictionary<string, (int offset, int length)>();
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return $"its '{tag.Trim()}' table runs past the end of the file";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var (tag, least) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 0), ("maxp", 6) })
            if (!found.TryGetValue(tag, out var t) || t.length < least) return $"its '{tag}' table is missing or too short";
        if (!outlines) return found.ContainsKey("CFF ") ? null : "its 'CFF' table is missing";
        if (!found.TryGetValue("loca", out var loca) || !found.TryGetValue("glyf", out var glyf)) return "its 'loca' or 'glyf' table is missing";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(found["maxp"].offset + 4)..]);
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(found["head"].offset + 50)..]) != 0;
        int entry = longOffsets ? 4 : 2;
        if ((long)(glyphs + 1) * entry > loca.length) return "its 'loca' table does not cover every glyph";
        for (int g = 0; g <= glyphs; g++)
        {
            var at = font[(loca.offset + g * entry)..];
            long offset = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(at) : 2L * BinaryPrimitives.ReadUInt16BigEndian(at);
            if (offset > glyf.length) return $"glyph {g} lies past the end of its 'glyf' table";
        }
        return null;
    }
}
