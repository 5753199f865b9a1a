using System.Text.RegularExpressions;
using Engine.Platform;

namespace CSVUtils;

/// <summary>
/// Reads comma-separated tables as spreadsheets export them: quoted values may hold commas, line
/// breaks and doubled quotes; records end with CR LF, CR or LF; blank lines are no records.
/// </summary>
public static partial class RegExCSVFileReader
{
    // One field and what ends it. A quoted value comes first, then a plain one, then a quote that
    // never closes on its line, then nothing at all.
    private const string Field = """
        (?: "(?<quoted>(?:[^"]|"")*)"
          | (?<plain>[^,"\r\n][^,\r\n]*)
          | (?<open>"[^\r\n]*)
          | (?<empty>) )
        (?<end>,|(?=\r|\n|\z))
        """;

    [GeneratedRegex(@"(?<=\A|\r|\n) (?!\r|\n|\z) (?:" + Field + @")+? (?:\r\n|\r|\n|\z)",
        RegexOptions.IgnorePatternWhitespace | RegexOptions.Multiline)]
    private static partial Regex RecordPattern();

    [GeneratedRegex(@"\G" + Field, RegexOptions.IgnorePatternWhitespace)]
    private static partial Regex FieldPattern();

    /// <summary>The records of the file at <paramref name="path"/>, each with its line end.</summary>
    public static List<string> ReadLineCRLF(string path) => ReadRecords(File.ReadAllText(path));

    /// <summary>The records of a table's text, each with its line end.</summary>
    public static List<string> ReadRecords(string text)
    {
        var records = new List<string>();
        foreach (Match m in RecordPattern().Matches(text)) records.Add(m.Value);
        return records;
    }

    /// <summary>
    /// The values of one record in order, quotes removed and doubled quotes made single. A quote
    /// that is never closed is reported and its value left out.
    /// </summary>
    public static List<string> GetCSVLineElements(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var values = new List<string>();
        int at = 0;
        while (true)
        {
            var m = FieldPattern().Match(record, at);
            if (!m.Success) break;
            if (m.Groups["quoted"].Success) values.Add(m.Groups["quoted"].Value.Replace("\"\"", "\"", StringComparison.Ordinal));
            else if (m.Groups["plain"].Success) values.Add(m.Groups["plain"].Value);
            else if (m.Groups["open"].Success) Log.Error("ERROR - Open ended quoted value: " + m.Groups["open"].Value);
            else values.Add(string.Empty);
            at = m.Index + m.Length;
            if (m.Groups["end"].Length == 0) break;
            // A comma that ends the line leaves one more, empty, value.
            if (at == record.Length || record[at] is '\r' or '\n')
            {
                values.Add(string.Empty);
                break;
            }
        }
        return values;
    }
}
