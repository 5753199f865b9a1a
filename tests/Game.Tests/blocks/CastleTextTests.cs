/*
 * Checks how CastlesCache.TryUnpackCastleData turns a castle text, zipped JSON in base64, back
 * into its stored form. The tests pack their own texts with Zipper, so they need no game world. A
 * null result stands for every refusal; the log, captured before the call, tells blank input,
 * which is silent, from broken input, which leaves an error.
 */
using System.IO.Compression;
using DynamicBlocks.Castles;
using Engine.Platform;
using Game.Tests.Core;
using TextUtils;

namespace Game.Tests.Blocks;

public class CastleTextTests
{
    private const string Uuid = "0f8fad5b-d9cb-469f-a165-70867728950e";

    [Fact]
    public void A_castle_text_unpacks_into_its_stored_form_with_the_embedded_block()
    {
        // The seed is negative and y is zero, so a lost sign shows up in the asserts below.
        string json = "{\"gridId\":\"_Full\",\"blocks\":[{\"position\":{\"x\":3,\"y\":0},\"rotation\":1,\"blockId\":\"" + Uuid +
                      "\",\"hasSerializedBlock\":true,\"serializedBlock\":{\"uuid\":\"" + Uuid + "\",\"seed\":7}}],\"seed\":-5}";

        var castle = CastlesCache.TryUnpackCastleData(Zipper.AsciiToZippedBase64(json, CompressionLevel.Optimal));

        Assert.NotNull(castle);
        var record = Assert.Single(castle.Value.blocks!);
        Assert.Equal((3, 0, 1), (record.position.x, record.position.y, record.rotation));
        Assert.True(record.hasSerializedBlock);
        Assert.Equal(Uuid, record.serializedBlock!.uuid);
        Assert.Equal(-5, castle.Value.seed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_text_gives_nothing_and_logs_nothing(string? text)
    {
        using var log = new LogCapture();
        Assert.Null(CastlesCache.TryUnpackCastleData(text));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each text fails at a different step: characters outside base64, valid base64 whose five
    /// bytes are no zipped text, JSON cut off after a key, and JSON that parses but holds no
    /// castle.
    /// </summary>
    public static TheoryData<string> BrokenTexts => new()
    {
        "not base64 at all!",
        Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5 }),
        Zipper.AsciiToZippedBase64("{\"gridId\":", CompressionLevel.Optimal),
        Zipper.AsciiToZippedBase64("null", CompressionLevel.Optimal),
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_broken_text_is_a_clear_error_and_gives_nothing(string text)
    {
        using var log = new LogCapture();
        Assert.Null(CastlesCache.TryUnpackCastleData(text));
        Assert.StartsWith("A stored castle cannot be read and is left out: ", Assert.Single(log.Of(LogType.Error)).Message, StringComparison.Ordinal);
        Assert.Empty(log.Of(LogType.Exception));
    }

    [Fact]
    public void A_text_that_inflates_past_the_cap_is_refused()
    {
        // A few kilobytes of base64 that would otherwise inflate to more than the cap allows.
        string bomb = Zipper.AsciiToZippedBase64(new string(' ', Zipper.MaxInflatedChars + 1), CompressionLevel.Optimal);
        // The text is small although it inflates to one character past the cap, so the refusal has
        // to come from the inflated size.
        Assert.True(bomb.Length < 100_000);

        using var log = new LogCapture();
        Assert.Null(CastlesCache.TryUnpackCastleData(bomb));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("inflated", StringComparison.Ordinal));
    }
}
