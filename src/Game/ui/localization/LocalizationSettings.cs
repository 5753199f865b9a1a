using Engine.Platform;

namespace VLocalizationSystem;

/// <summary>
/// How the localization starts: which language to use when the player has chosen none, and which
/// languages serve which system language. Read once from the asset "LocalizationSettings".
/// </summary>
/// <remarks>
/// The translation service's download settings (project, key, address) stay with the people who run
/// that service: nothing in the game reads them, and a key does not belong in the repository.
/// </remarks>
[Serializable]
public class LocalizationSettings
{
    public const string AssetPath = "LocalizationSettings";

    [Serializable]
    public struct LanguageMatch
    {
        public string languageKey;
        public SystemLanguage language;
    }

    public bool useSystemLanguage;
    /// <summary>Column of the key in a translation table (the spreadsheet import).</summary>
    public int CSVKeyIndex;
    /// <summary>Column of the translated text in a translation table (the spreadsheet import).</summary>
    public int CSVTranslationIndex = 3;
    public string localizationLangPreferenceKey = "LocalizationLang";
    public string defaultLanguageKey = "en";
    public LanguageMatch[] languageMatches = [new LanguageMatch { languageKey = "en", language = SystemLanguage.English }];
}
