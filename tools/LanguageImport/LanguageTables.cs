using System.Text;
using Engine.Serialization;
using VLocalizationSystem;

namespace Tools.LanguageImport;

/// <summary>
/// The translation tables of the repository (localization/*.csv, one per language, as a
/// spreadsheet exports them) and the language data they give under assets/. Columns: the key, a
/// note for translators, the sprite path, and the text in the column the settings name.
/// </summary>
public sealed class LanguageTables
{
    public const string TableFolder = "localization";
    public const int SpriteColumn = 2;

    private readonly string m_root;

    public LanguageTables(string repositoryRoot) => m_root = repositoryRoot;

    /// <summary>What the last <see cref="Render"/> found worth a translator's look: unlisted languages, keys the default language has and another lacks.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>Each language data file with the text it must hold.</summary>
    /// <exception cref="InvalidDataException">A table with a row that has no key, no text column, or a key seen before.</exception>
    public List<(string path, string text)> Render()
    {
        var settingsPath = Path.Combine(m_root, "assets", LocalizationSettings.AssetPath + ".json");
        var settings = Json.Deserialize<LocalizationSettings>(File.ReadAllText(settingsPath))
            ?? throw new InvalidDataException(settingsPath + " is empty");
        var files = new List<(string, string)>();
        var tables = new Dictionary<string, LanguageData>(StringComparer.Ordinal);
        Notes.Clear();
        foreach (var table in Directory.GetFiles(Path.Combine(m_root, TableFolder), "*.csv").Order(StringComparer.Ordinal))
        {
            string language = Path.GetFileNameWithoutExtension(table);
            LanguageData data;
            try
            {
                data = LanguageDataCsv.ImportFile(table, language, settings, SpriteColumn);
            }
            catch (InvalidDataException ex)
            {
                throw new InvalidDataException($"{Path.GetRelativePath(m_root, table)}: {ex.Message}", ex);
            }
            tables[language] = data;
            files.Add((Path.Combine(m_root, "assets", LanguageData.AssetPrefix + language + ".json"), Write(data)));
        }
        foreach (var (language, data) in tables)
        {
            if (language != settings.defaultLanguageKey && !settings.languageMatches.Any(m => m.languageKey == language))
                Notes.Add($"'{language}' is not listed in the languageMatches of assets/{LocalizationSettings.AssetPath}.json: the game will not load it");
            if (language == settings.defaultLanguageKey || !tables.TryGetValue(settings.defaultLanguageKey, out var main)) continue;
            var have = data.localizationItems.Select(i => i.key).ToHashSet(StringComparer.Ordinal);
            var missing = main.localizationItems.Select(i => i.key).Where(k => !have.Contains(k)).ToList();
            if (missing.Count > 0) Notes.Add($"'{language}' has no text for {missing.Count} keys of '{settings.defaultLanguageKey}': {string.Join(", ", missing.Take(10))}{(missing.Count > 10 ? ", ..." : "")}");
        }
        return files;
    }

    // One item a line, so a changed text is a one-line change in review.
    private static string Write(LanguageData data)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"languageName\": ").Append(Json.Serialize(data.languageName)).Append(",\n  \"localizationItems\": [\n");
        for (int i = 0; i < data.localizationItems.Count; i++)
        {
            var item = data.localizationItems[i];
            sb.Append("    { \"key\": ").Append(Json.Serialize(item.key))
                .Append(", \"text\": ").Append(Json.Serialize(item.text))
                .Append(", \"spriteInfo\": ").Append(Json.Serialize(item.spriteInfo))
                .Append(i + 1 < data.localizationItems.Count ? " },\n" : " }\n");
        }
        return sb.Append("  ]\n}\n").ToString();
    }
}
