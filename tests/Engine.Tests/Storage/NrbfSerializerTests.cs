/*
 * Checks the bytes and the failure handling of a serializer for .NET's binary object format, which
 * stores either a lone string or an object with its fields. The string tests compare its output
 * with streams put together by hand from Header and StringFile. The object tests use round trips
 * and also read the result with the decoder of System.Formats.Nrbf, so that writer and reader
 * cannot simply share a mistake. Damaged or mismatched input must raise InvalidDataException with
 * a telling reason, and PopulateObject must then leave its target as it was.
 */
using System.Formats.Nrbf;
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class NrbfSerializerTests
{
    /// <summary>
    /// These 17 bytes open both string and object streams; the offsets 17 and 22 in the tests below
    /// count from them.
    /// </summary>
    private static readonly byte[] Header =
        { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00 };

    /// <summary>
    /// Builds the expected stream without the serializer: header, five bytes that open the string
    /// record, length prefix, text, end byte. The prefix is passed apart from the payload so that a
    /// test can make the two disagree.
    /// </summary>
    private static byte[] StringFile(byte[] lengthPrefix, byte[] payload, bool end = true)
    {
        var bytes = new List<byte>(Header) { 0x06, 0x01, 0x00, 0x00, 0x00 };
        bytes.AddRange(lengthPrefix);
        bytes.AddRange(payload);
        if (end)
            bytes.Add(0x0B);
        return bytes.ToArray();
    }

    [Fact]
    public void String_object_is_header_string_record_and_end_byte()
    {
        const string json = "{\"level\":1,\"money\":0,\"version\":100000,\"firstLaunchTime\":0,\"initialPlayTime\":0,\"disableAds\":false,\"disableHaptic\":false,\"sound\":true}";
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        Assert.Equal(132, utf8.Length); // longer than 127 bytes: a two-byte prefix, 0x84 0x01
        // 132 is 1 * 128 + 4: the low seven bits, 4, come first with the high bit set to say that
        // more follows (0x84), then the 1.
        Assert.Equal(StringFile(new byte[] { 0x84, 0x01 }, utf8), NrbfSerializer.SerializeString(json));
    }

    /// <summary>
    /// The lengths sit on both sides of the points where the prefix grows: 127 takes one byte, 128
    /// two, 16383 still two, 16384 three. In between, 200 is 1 * 128 + 72, which gives 0xC8 and
    /// 0x01.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(1, new byte[] { 0x01 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void Length_prefix_is_seven_bit_and_counts_utf8_bytes(int byteLength, byte[] prefix)
    {
        string ascii = new('a', byteLength);
        byte[] bytes = NrbfSerializer.SerializeString(ascii);
        Assert.Equal(StringFile(prefix, Encoding.UTF8.GetBytes(ascii)), bytes);
        Assert.Equal(ascii, NrbfSerializer.DeserializeString(bytes));

        // The letter takes two bytes in UTF-8, so only even lengths can be made from it. For 200
        // that is 100 letters, and the prefix must still say 200.
        if (byteLength % 2 == 0)
        {
            // Two-byte letters: the prefix counts bytes, not characters.
            string accented = new('é', byteLength / 2);
            byte[] accentedBytes = NrbfSerializer.SerializeString(accented);
            // The prefix starts at offset 22: 17 header bytes plus the five that open the string
            // record.
            Assert.Equal(prefix, accentedBytes.AsSpan(22, prefix.Length).ToArray());
            Assert.Equal(accented, NrbfSerializer.DeserializeString(accentedBytes));
        }
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        // The added bytes finish with another end byte, so the reader has to stop at the first end
        // record and not look for the last one.
        byte[] bytes = [.. NrbfSerializer.SerializeString("{\"a\":1}"), 0x41, 0x42, 0x0B];
        Assert.Equal("{\"a\":1}", NrbfSerializer.DeserializeString(bytes));
    }

    public static TheoryData<string, byte[], string> CorruptStrings()
    {
        // 35 bytes: 17 of header, 5 that open the record, 1 of length, 11 of text and the end
        // byte. The slices below cut it inside the header, right after it, inside the text (8 of
        // 11 bytes left) and before the end byte.
        byte[] good = NrbfSerializer.SerializeString("{\"level\":3}");
        // A row holds a label, the bytes and a word the error must contain. The prefix 0xC8 0x01
        // claims 200 bytes where two follow. Four 0xFF bytes and 0x07 claim 2147483647, while 0x0F
        // as the last byte turns the 32-bit length into -1, hence "malformed". 0xC3 must be
        // followed by a continuation byte in UTF-8, and 0x28 is not one.
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "empty" },
            { "only part of the header", good[..9], "header" },
            { "header only", good[..17], "ends early" },
            { "cut inside the text", good[..(good.Length - 4)], "ends early" },
            { "no end record", good[..^1], "ends early" },
            { "plain text", Encoding.UTF8.GetBytes("{\"level\":3} and not a save at all"), "header" },
            { "length larger than the file", StringFile(new byte[] { 0xC8, 0x01 }, Encoding.UTF8.GetBytes("{}")), "ends early" },
            { "huge length", StringFile(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }, Encoding.UTF8.GetBytes("{}")), "ends early" },
            { "negative length", StringFile(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, Encoding.UTF8.GetBytes("{}")), "malformed" },
            { "invalid UTF-8", StringFile(new byte[] { 0x02 }, new byte[] { 0xC3, 0x28 }), "UTF-8" },
            { "unknown record type", [.. Header, 0x42, 0x0B], "malformed" },
            { "a class record", NrbfSerializer.SerializeObject(new SmallRecord()), "not a string" },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptStrings))]
    public void Damaged_string_files_give_a_reason(string what, byte[] bytes, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => NrbfSerializer.DeserializeString(bytes));
        // The label goes into the failure message alone, to show which row broke.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: '{error.Message}' should mention '{reason}'");
    }

    /// <summary>
    /// Gives a well-formed stream whose root is an object, to show that the string reader refuses
    /// it by kind and not because of damage.
    /// </summary>
    public sealed class SmallRecord
    {
        public int count = 1;
    }

    /// <summary>
    /// Covers the field types in use here, with a list and a string that may be null. The
    /// declaration order matters: a test below expects the stream to name the members in this
    /// order.
    /// </summary>
    public sealed class Sample
    {
        public int level = 1;
        public int games;
        public float gold = 0.5f;
        public string language = "EN";
        public long stamp = 1_700_000_000_123;
        public bool flag = true;
        public double ratio = 0.25;
        public List<string> items = new();
        public string? skin;
    }

    [Fact]
    public void Record_graph_round_trips_with_lists_and_nulls()
    {
        var written = new Sample
        {
            level = 7, games = 12, gold = 123.75f, language = "Français", stamp = -5, flag = false, ratio = 1e-9,
            items = new List<string> { "hat", "", "crown ✓" }, skin = "blue",
        };
        // The list starts with an entry that is not in the stream, so the check below shows that
        // the list is replaced, not added to.
        var read = new Sample { items = new List<string> { "old" } };
        NrbfSerializer.PopulateObject(NrbfSerializer.SerializeObject(written), read);

        Assert.Equal((7, 12, 123.75f, "Français", -5L, false, 1e-9, "blue"),
            (read.level, read.games, read.gold, read.language, read.stamp, read.flag, read.ratio, read.skin));
        Assert.Equal(new[] { "hat", "", "crown ✓" }, read.items);

        // The target starts with a skin and a list, so the two nulls below show that a stored null
        // overwrites a value instead of being skipped.
        var empty = new Sample { skin = "x" };
        var fresh = new Sample { skin = null, items = null! };
        NrbfSerializer.PopulateObject(NrbfSerializer.SerializeObject(fresh), empty);
        Assert.Null(empty.skin);
        Assert.Null(empty.items);
    }

    [Fact]
    public void Record_graph_has_the_class_the_library_and_a_generic_string_list()
    {
        var sample = new Sample { items = new List<string> { "a", "b" } };
        byte[] bytes = NrbfSerializer.SerializeObject(sample);
        Assert.Equal(Header, bytes[..17]);
        Assert.Equal(0x0C, bytes[17]); // library record before the class that uses it
        Assert.Equal(0x0B, bytes[^1]);

        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(typeof(Sample).FullName, root.TypeName.FullName);
        Assert.Equal(typeof(Sample).Assembly.FullName, root.TypeName.AssemblyName?.FullName);
        Assert.Equal(new[] { "level", "games", "gold", "language", "stamp", "flag", "ratio", "items", "skin" }, root.MemberNames);
        ClassRecord list = root.GetClassRecord("items")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[System.String", list.TypeName.FullName);
        Assert.Equal(2, list.GetInt32("_size"));
        // The array must hold exactly two entries. A List filled by two adds has room for four, so
        // the unused places must not reach the stream.
        Assert.Equal(new[] { "a", "b" }, ((SZArrayRecord<string>)list.GetArrayRecord("_items")!).GetArray());
    }

    /// <summary>
    /// Has a level of the same type as Sample, so it is the class name that gets it refused.
    /// </summary>
    public sealed class Other
    {
        public int level = 1;
    }

    public sealed class LevelAsText
    {
        public string level = "one";
    }

    [Fact]
    public void Record_of_another_class_or_member_type_changes_nothing()
    {
        var target = new Sample { level = 9, gold = 2 };
        var wrongClass = Assert.Throws<InvalidDataException>(() => NrbfSerializer.PopulateObject(NrbfSerializer.SerializeObject(new Other()), target));
        Assert.Contains("not a", wrongClass.Message);

        // Same members but the stored level is a string: rejected as a whole.
        byte[] renamed = NrbfSerializer.SerializeObject(new LevelAsText());
        // With Sample's name in the stream, the class check passes and the type of level is what
        // the reader stumbles over, as the message must show.
        byte[] asSample = Rename(renamed, typeof(LevelAsText).FullName!, typeof(Sample).FullName!);
        var wrongType = Assert.Throws<InvalidDataException>(() => NrbfSerializer.PopulateObject(asSample, target));
        Assert.Contains("level", wrongType.Message);
        Assert.Equal((9, 2f), (target.level, target.gold));

        byte[] good = NrbfSerializer.SerializeObject(new Sample());
        // Half a stream may already hold usable values, yet none may reach the target: the stream
        // has to be read and checked before a field is set.
        Assert.Throws<InvalidDataException>(() => NrbfSerializer.PopulateObject(good[..(good.Length / 2)], target));
        Assert.Equal((9, 2f), (target.level, target.gold));
    }

    /// <summary>
    /// Swaps the first occurrence of a class name together with its length byte, so names of
    /// different lengths still give a readable stream. One byte is enough for the length below 128,
    /// and counting characters works because these names are plain ASCII.
    /// </summary>
    private static byte[] Rename(byte[] bytes, string from, string to)
    {
        // Class names are length-prefixed; both names here are shorter than 128 bytes.
        byte[] f = [(byte)from.Length, .. Encoding.UTF8.GetBytes(from)];
        byte[] t = [(byte)to.Length, .. Encoding.UTF8.GetBytes(to)];
        int at = bytes.AsSpan().IndexOf(f);
        // IndexOf gives -1 when the name is missing. Position 0 cannot be a match either, since
        // the stream starts with the header.
        Assert.True(at > 0);
        return [.. bytes[..at], .. t, .. bytes[(at + f.Length)..]];
    }
}
