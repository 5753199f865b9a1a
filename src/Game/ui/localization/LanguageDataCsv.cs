using CSVUtils;
using Engine.Platform;

namespace VLocalizationSystem;

/// <summary>
/// Turns a translation table exported from a spreadsheet into a language's data: one row per
/// key, the key and the translation in the columns the settings name, and optionally a column of
/// sprite paths. The first row holds the column titles.
/// </summary>
public static class LanguageDataCsv
{
    /// <exception cref="InvalidDataException">A row without a key or the translation column, or a key listed twice.</exception>
    public static LanguageData Import(string csvText, string languageName, int keyIndex, int translationIndex, int spriteIndex = -1)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var data = new LanguageData { languageName = languageName };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var records = RegExCSVFileReader.ReadRecords(csvText);
        for (int row = 1; row < records.Count; row++)
        {
            var values = RegExCSVFileReader.GetCSVLineElements(records[row]);
            if (values.All(string.IsNullOrWhiteSpace)) continue;
            string Row() => $"row {row + 1} of the table";
            if (keyIndex >= values.Count || string.IsNullOrWhiteSpace(values[keyIndex]))
                throw new InvalidDataException($"{Row()} has no key in column {keyIndex + 1}.");
            string key = values[keyIndex].Trim();
            if (translationIndex >= values.Count)
                throw new InvalidDataException($"{Row()} ('{key}') has no column {translationIndex + 1} for its text.");
            if (!seen.Add(key)) throw new InvalidDataException($"{Row()} lists the key '{key}' a second time.");
            string sprite = spriteIndex >= 0 && spriteIndex < values.Count && values[spriteIndex].Length > 0 ? values[spriteIndex] : "empty";
            data.localizationItems.Add(new LocalizationItem { key = key, text = values[translationIndex], spriteInfo = sprite });
        }
        if (data.localizationItems.Count == 0) Log.Warning($"The translation table for '{languageName}' holds no texts.");
        return data;
    }

    /// <summary>Reads the table at <paramref name="csvPath"/> with the columns of <paramref name="settings"/>.</summary>
    public static LanguageData ImportFile(string csvPath, string languageName, LocalizationSettings settings, int spriteIndex = -1) =>
        Import(File.ReadAllText(csvPath), languageName, settings.CSVKeyIndex, settings.CSVTranslationIndex, spriteIndex);
}
