/*
 * Checks the conversion between text and its compressed bytes or base64 form. Most tests send a
 * text through one direction and back, while one reads the stored bytes with the platform's own
 * inflater to fix the format itself. The last tests cover what is lost or refused: non-ASCII
 * characters, foreign headers, malformed base64 and texts that inflate beyond the limit.
 */
using System.IO.Compression;
using TextUtils;

namespace Game.Tests.Core.Text;

public class ZipperTests
{
    /// <summary>
    /// Pure ASCII, so it can survive the round trip unchanged.
    /// </summary>
    private const string Castle = "{\"gridId\":\"_Full\",\"blocks\":[{\"position\":{\"x\":1,\"y\":2},\"rotation\":90,\"blockId\":\"wood\"}],\"seed\":-42}";

    /// <summary>
    /// The reading side is not told the level, so data written at one level must stay readable if
    /// the writer's level changes.
    /// </summary>
    [Theory]
    [InlineData(CompressionLevel.Optimal)]
    [InlineData(CompressionLevel.Fastest)]
    [InlineData(CompressionLevel.NoCompression)]
    public void Texts_come_back_at_every_level(CompressionLevel level)
    {
        Assert.Equal(Castle, Zipper.ZippedBase64ToAscii(Zipper.AsciiToZippedBase64(Castle, level)));
        Assert.Equal(Castle, Zipper.ZippedBytesToAscii(Zipper.AsciiToZippedBytes(Castle, level)));
        Assert.Equal("", Zipper.ZippedBase64ToAscii(Zipper.AsciiToZippedBase64("", level)));
    }

    [Fact]
    public void The_stored_form_is_raw_deflate_that_the_standard_inflater_reads()
    {
        // DeflateStream expects no zlib or gzip wrapper, so adding one would break this reading
        // and data already stored.
        var bytes = Convert.FromBase64String(Zipper.AsciiToZippedBase64(Castle, CompressionLevel.Optimal));
        using var inflater = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(inflater);
        Assert.Equal(Castle, reader.ReadToEnd());
    }

    [Fact]
    public void Characters_outside_ascii_become_question_marks_both_ways()
    {
        Assert.Equal("caf? ?", Zipper.ZippedBase64ToAscii(Zipper.AsciiToZippedBase64("café ☃", CompressionLevel.Optimal)));
        Assert.Equal("caf? ?", Zipper.Base64ToAscii(Zipper.AsciiToBase64("café ☃")));
        // The byte 0xC3 is outside ASCII and decodes to a plain question mark, not to the Unicode
        // replacement character.
        Assert.Equal("a?b", Zipper.Base64ToAscii(Convert.ToBase64String(new byte[] { 0x61, 0xC3, 0x62 })));
        Assert.Equal(Castle, Zipper.Base64ToAscii(Zipper.AsciiToBase64(Castle)));
    }

    [Fact]
    public void Data_with_a_zlib_header_malformed_base64_and_oversized_texts_fail()
    {
        using var zlibBytes = new MemoryStream();
        // The inner scope closes the writer and then the compressor, which flushes the remaining
        // data before the bytes are read below.
        using (var zlib = new ZLibStream(zlibBytes, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new StreamWriter(zlib))
            writer.Write(Castle);
        Assert.Throws<InvalidDataException>(() => Zipper.ZippedBytesToAscii(zlibBytes.ToArray()));

        Assert.Throws<FormatException>(() => Zipper.ZippedBase64ToAscii("not base64!"));

        // One character over the limit, yet under 100,000 bytes when packed, so the check has to
        // count inflated characters and not input size. The last assertion shows that a text of
        // exactly the limit is accepted.
        var bomb = Zipper.AsciiToZippedBytes(new string('a', Zipper.MaxInflatedChars + 1), CompressionLevel.Optimal);
        Assert.True(bomb.Length < 100_000);
        Assert.Throws<InvalidDataException>(() => Zipper.ZippedBytesToAscii(bomb));
        Assert.Equal(Zipper.MaxInflatedChars, Zipper.ZippedBytesToAscii(Zipper.AsciiToZippedBytes(new string('a', Zipper.MaxInflatedChars), CompressionLevel.Fastest)).Length);
    }
}
