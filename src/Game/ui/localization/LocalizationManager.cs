using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Platform;

namespace VLocalizationSystem;

/// <summary>The game's one way to look a text up by its key, in the current language.</summary>
public static class Localization
{
    public static string GetText(LocalizationKey key) => LocalizationManager.instance.GetLocalizedTextForKey(key);
}

/// <summary>
/// Keeps the current language, answers lookups from its language data with per-language overrides on
/// top, and tells the localize components when the texts change. Made on first use and kept for
/// the whole run; main thread only.
/// </summary>
/// <remarks>
/// A language key becomes part of an asset path, and the stored choice comes from a file the player
/// can edit: only the keys the settings list (the default and the matched languages) are ever loaded.
/// </remarks>
public sealed partial class LocalizationManager
{
    private static LocalizationManager? s_instance;
    private static LocalizationSettings? m_localizationSettings;
    // Stands in for the language data while none could be loaded, so lookups still answer.
    private static readonly LanguageData s_noData = new() { languageName = "" };

    private LanguageData? m_languageData;
    private string m_languageKey = "en";
    private readonly Dictionary<string, Dictionary<string, string>> m_translationOverride = new(StringComparer.Ordinal);

    /// <summary>Raised when the texts of the current language change: a new language, or an override for it.</summary>
    public static event Action? OnLanguageWasChanged;

    private LocalizationManager() { }

    public static LocalizationManager instance
    {
        get
        {
            if (m_localizationSettings == null)
            {
                m_localizationSettings = Resources.Load<LocalizationSettings>(LocalizationSettings.AssetPath);
                if (m_localizationSettings == null)
                {
                    Log.Error("VLocalizationSystem: the localization settings asset \"" + LocalizationSettings.AssetPath
                        + "\" cannot be found; it must be placed at the root of the assets folder that loads by path.");
                    // Carry on with the defaults, so that a broken install still shows its texts.
                    m_localizationSettings = new LocalizationSettings();
                }
            }
            if (s_instance != null) return s_instance;
            var manager = new LocalizationManager();
            s_instance = manager;
            manager.m_languageKey = settings.defaultLanguageKey;
            manager.SetStoredLocalizationLanguage();
            return manager;
        }
    }

    private static LocalizationSettings settings => m_localizationSettings!;

    /// <summary>The key of the language being shown.</summary>
    public string currentLanguageKey => m_languageKey;

    /// <summary>Drops the manager and the settings, so the next use starts afresh (tests, a changed assets root).</summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        m_localizationSettings = null;
        OnLanguageWasChanged = null;
    }

    // ---- lookups ----

    public string GetLocalizedTextForKey(LocalizationKey key) => GetLocalizedTextForKey(key.GetLocalizationKey());

    public string GetLocalizedTextForKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_translationOverride.TryGetValue(m_languageKey, out var overrides) && overrides.TryGetValue(key, out var text))
            return text;
        return (m_languageData ?? s_noData).GetItemByKey(key).text;
    }

    public string GetLocalizedSpriteInfoForKey(LocalizationKey key) => GetLocalizedSpriteInfoForKey(key.GetLocalizationKey());

    public string GetLocalizedSpriteInfoForKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return (m_languageData ?? s_noData).GetItemByKey(key).spriteInfo;
    }

    // ---- languages ----

    /// <summary>Shows another language; only a language that loads is remembered as the player's choice.</summary>
    public void ChangeLocalization(string languageKey)
    {
        if (!LoadLanguageData(languageKey)) return;
        var store = KeyValueStore.Default;
        store.SetString(settings.localizationLangPreferenceKey, languageKey);
        store.Save();
        OnLanguageWasChanged?.Invoke();
    }

    public void ChangeLocalization(SystemLanguage language) => ChangeLocalization(GetLanguageKey(language));

    public string GetLanguageKey(SystemLanguage language)
    {
        foreach (var match in settings.languageMatches)
            if (match.language == language) return match.languageKey;
        return settings.defaultLanguageKey;
    }

    /// <summary>Loads the language to start in: the player's stored choice, else the system's, else the default.</summary>
    public void SetStoredLocalizationLanguage()
    {
        string stored = KeyValueStore.Default.GetString(settings.localizationLangPreferenceKey, string.Empty) ?? string.Empty;
        if (!string.IsNullOrWhiteSpace(stored))
        {
            Log.Info("VLocalizationSystem: Trying to load user selected language : " + stored);
            LoadLanguageData(stored);
        }
        else if (settings.useSystemLanguage)
        {
            var system = Device.Current.SystemLanguage;
            string key = GetLanguageKey(system);
            Log.Info("VLocalizationSystem: Trying to load system language : " + system + ", suitable locale: " + key);
            LoadLanguageData(key);
        }
        else
        {
            Log.Info("VLocalizationSystem: Trying to load default language : " + settings.defaultLanguageKey);
            LoadLanguageData(settings.defaultLanguageKey);
        }
    }

    /// <summary>Loads the default language and tells the components, whether or not it loaded.</summary>
    public void SetDefaultLanguage()
    {
        LoadLanguageData(settings.defaultLanguageKey);
        OnLanguageWasChanged?.Invoke();
    }

    /// <summary>
    /// Makes the language current. A language without usable data falls back to the default one
    /// (which tells the components) and gives false.
    /// </summary>
    public bool LoadLanguageData(string languageKey)
    {
        var data = LoadData(languageKey);
        if (data == null)
        {
            Log.Error("Can't find LanguageData for lang = " + languageKey);
            m_languageData = null;
            s_noData.UpdateLocalizationDict();
            if (languageKey != settings.defaultLanguageKey) SetDefaultLanguage();
            return false;
        }
        m_languageData = data;
        m_languageKey = languageKey;
        return true;
    }

    public bool IsLanguageSupported(string languageKey) =>
        IsListed(languageKey) && Resources.Exists(LanguageData.AssetPrefix + languageKey);

    public bool IsLanguageSupported(SystemLanguage language)
    {
        foreach (var match in settings.languageMatches)
            if (match.language == language) return IsLanguageSupported(match.languageKey);
        return false;
    }

    private static LanguageData? LoadData(string? languageKey)
    {
        if (languageKey == null || !IsListed(languageKey)) return null;
        var data = Resources.Load<LanguageData>(LanguageData.AssetPrefix + languageKey);
        if (data == null) return null;
        try
        {
            data.UpdateLocalizationDict();
            return data;
        }
        catch (InvalidDataException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    private static bool IsListed(string languageKey)
    {
        if (!LanguageKeyPattern().IsMatch(languageKey)) return false;
        if (languageKey == settings.defaultLanguageKey) return true;
        foreach (var match in settings.languageMatches)
            if (match.languageKey == languageKey) return true;
        return false;
    }

    [GeneratedRegex(@"^[A-Za-z]{2,8}(?:[-_][A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageKeyPattern();

    // ---- overrides ----

    /// <summary>Replaces one text of a language; the components hear of it when that language is current.</summary>
    public void AddTranslationOverride(string language, string key, string newTranslation)
    {
        if (string.IsNullOrEmpty(language)) return;
        ArgumentNullException.ThrowIfNull(key);
        if (!m_translationOverride.TryGetValue(language, out var map))
            m_translationOverride[language] = map = new Dictionary<string, string>(StringComparer.Ordinal);
        map[key] = newTranslation;
        if (language == m_languageKey) OnLanguageWasChanged?.Invoke();
    }

    /// <summary>
    /// Replaces texts of a language. When the language has no overrides yet, the given map itself
    /// becomes its overrides, so later changes to it show.
    /// </summary>
    public void AddTranslationOverride(string language, Dictionary<string, string>? overrideData)
    {
        if (overrideData == null || string.IsNullOrEmpty(language)) return;
        if (m_translationOverride.TryGetValue(language, out var map))
        {
            foreach (var pair in overrideData) map[pair.Key] = pair.Value;
        }
        else m_translationOverride[language] = overrideData;
        if (language == m_languageKey) OnLanguageWasChanged?.Invoke();
    }

    public void AddTranslationOverride(Dictionary<string, Dictionary<string, string>>? overrideData)
    {
        if (overrideData == null) return;
        foreach (var pair in overrideData) AddTranslationOverride(pair.Key, pair.Value);
    }

    /// <summary>Drops every override of every language; nothing is told.</summary>
    public void ResetTranslationOverride() => m_translationOverride.Clear();
}
