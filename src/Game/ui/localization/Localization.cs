using Engine.Assets;
using Engine.Platform;

namespace VLocalizationSystem;

[Serializable]
public class LocalizationItem
{
    public string key = "NONE";
    public string text = string.Empty;
    public string spriteInfo = "empty";
}

[Serializable]
public class LanguageData
{
    public string languageName = "en";
    public List<LocalizationItem> localizationItems = new();
}

/// <summary>The game's one way to look a text up by its key, in the current language.</summary>
public static class Localization
{
    public static string GetText(LocalizationKey key) => LocalizationManager.instance.GetLocalizedTextForKey(key);
}

/// <summary>
/// Serves the texts of the default language from its language data. Language choice, overrides
/// and the localize components come with the UI toolkit.
/// </summary>
public sealed class LocalizationManager
{
    private const string DefaultLanguageKey = "en";
    private const string MissingText = "Wrong Localization";

    private static LocalizationManager? s_instance;
    private readonly Dictionary<string, LocalizationItem> m_localizationDict = new(StringComparer.Ordinal);

    private LocalizationManager()
    {
        var data = Resources.Load<LanguageData>("LanguageData_" + DefaultLanguageKey);
        if (data == null)
        {
            Log.Error("Can't find LanguageData for lang = " + DefaultLanguageKey);
            return;
        }
        foreach (var item in data.localizationItems) m_localizationDict.Add(item.key, item);
    }

    public static LocalizationManager instance => s_instance ??= new LocalizationManager();

    public string GetLocalizedTextForKey(LocalizationKey key) => GetLocalizedTextForKey(key.GetLocalizationKey());

    public string GetLocalizedTextForKey(string key) => GetItem(key).text;

    private LocalizationItem GetItem(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_localizationDict.TryGetValue(key, out var item)) return item;
        // One warning per key: the placeholder answers later lookups.
        Log.Warning($"LanguageData don't have key '{key}'");
        item = new LocalizationItem { key = key, text = MissingText, spriteInfo = MissingText };
        m_localizationDict[key] = item;
        return item;
    }
}
