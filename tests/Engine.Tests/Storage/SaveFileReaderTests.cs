/*
 * These tests pin down how SaveFileReader treats files that are too big or locked, and how it
 * shortens text for logs. The file tests write real files into a TempFolder that is disposed when
 * the test ends.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class SaveFileReaderTests
{
    [Fact]
    public void A_file_over_the_limit_is_damaged_and_one_at_the_limit_reads()
    {
        using var temp = new TempFolder();
        string big = temp.File("big.sdata"), edge = temp.File("edge.sdata");
        // One byte over MaxBytes must throw, while exactly MaxBytes must read, so the limit is
        // inclusive.
        File.WriteAllBytes(big, new byte[SaveFileReader.MaxBytes + 1]);
        File.WriteAllBytes(edge, new byte[SaveFileReader.MaxBytes]);

        var error = Assert.Throws<InvalidDataException>(() => SaveFileReader.ReadAllBytes(big));
        Assert.Contains((SaveFileReader.MaxBytes + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        Assert.Equal(SaveFileReader.MaxBytes, SaveFileReader.ReadAllBytes(edge).Length);
    }

    [Fact]
    public void A_file_held_by_another_program_is_retried_then_given_up_as_unreadable()
    {
        using var temp = new TempFolder();
        string path = temp.File("held.sdata");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // The exclusive handle stays open through the assertion, so each retry fails too. Once it
        // closes, the same path reads normally.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Throws<IOException>(() => SaveFileReader.ReadAllBytes(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, SaveFileReader.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(SaveFileReader.LogExcerptChars, SaveFileReader.LogExcerptChars)]
    [InlineData(200_000, SaveFileReader.LogExcerptChars)]
    public void Log_excerpts_keep_at_most_the_first_characters(int length, int kept)
    {
        string text = new string('x', length);
        string excerpt = SaveFileReader.Excerpt(text);
        // The two checks together fix the count: at least kept characters from the start, and no
        // longer run of them anywhere, though other text may follow.
        Assert.StartsWith(new string('x', kept), excerpt);
        Assert.DoesNotContain(new string('x', kept + 1), excerpt);
    }
}
