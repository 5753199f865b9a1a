/*
 * Tests the CSV reading behind language tables in three steps: text is cut into records, a record
 * into values, and a table becomes LanguageData. Quotes matter in the first two, since a quoted
 * value may hold commas and line ends. The import is strict: a table with a repeated key or a row
 * that is too short is refused with an exception.
 */
using CSVUtils;
using Engine.Platform;
using Game.Tests.Core;
using VLocalizationSystem;

namespace Game.Tests.UI.Localization;

public class CsvReaderTests
{
    /// <summary>
    /// A doubled quote inside quotes stands for one quote, a trailing comma adds an empty last
    /// value, and the line end that closes a record belongs to no value. A line end inside quotes
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("a,\"b, c\",,\"say \"\"hi\"\"\"", new[] { "a", "b, c", "", "say \"hi\"" })]
    [InlineData("a,b,", new[] { "a", "b", "" })]
    [InlineData(",", new[] { "", "" })]
    [InlineData("\"\",x\r\n", new[] { "", "x" })]
    [InlineData("key,\"two\nlines\"", new[] { "key", "two\nlines" })]
    public void A_record_splits_into_its_values(string record, string[] values)
    {
        Assert.Equal(values, RegExCSVFileReader.GetCSVLineElements(record));
    }

    [Fact]
    public void An_open_quote_is_reported_and_its_value_dropped()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        // The broken value is left out altogether, so the result has one value and not a second,
        // empty one.
        Assert.Equal(["a"], RegExCSVFileReader.GetCSVLineElements("a,\"never closed"));
        Assert.Equal("ERROR - Open ended quoted value: \"never closed", Assert.Single(log.Of(LogType.Error)).Message);
    }

    [Fact]
    public void Records_end_at_any_line_end_and_blank_lines_are_none()
    {
        // Each record keeps its own line end, whether CRLF, LF or CR, and the last may have none.
        // The CRLF inside the quotes does not split record A.
        var records = RegExCSVFileReader.ReadRecords("k,t\r\n\r\nA,\"one\r\ntwo\"\n\nB,x\rC,y");
        Assert.Equal(["k,t\r\n", "A,\"one\r\ntwo\"\n", "B,x\r", "C,y"], records);
        Assert.Equal(["A", "one\r\ntwo"], RegExCSVFileReader.GetCSVLineElements(records[1]));
    }

    [Fact]
    public void A_table_imports_as_language_data_and_a_repeated_key_is_refused()
    {
        // The columns are key 0, note 1, sprite 2 and text 3. The row of bare commas has no key
        // and is skipped, and a blank sprite cell becomes "empty".
        const string table = "key,note,sprite,en\r\nHELLO,greeting,,\"Hello, you\"\r\nCOIN,,Art/Coin,<sprite name=Coin>\r\n,,,\r\n";
        var data = LanguageDataCsv.Import(table, "en", keyIndex: 0, translationIndex: 3, spriteIndex: 2);
        Assert.Equal([("HELLO", "Hello, you", "empty"), ("COIN", "<sprite name=Coin>", "Art/Coin")],
            data.localizationItems.Select(i => (i.key, i.text, i.spriteInfo)));

        var error = Assert.Throws<InvalidDataException>(() => LanguageDataCsv.Import(table + "HELLO,,,again\r\n", "en", 0, 3, 2));
        Assert.Contains("'HELLO'", error.Message, StringComparison.Ordinal);
        // The row has one value but the text is expected at index 1, so the import throws instead
        // of storing a blank text.
        Assert.Throws<InvalidDataException>(() => LanguageDataCsv.Import("key,en\r\nHELLO\r\n", "en", 0, 1));
    }
}
