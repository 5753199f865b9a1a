using Engine.Platform;

namespace VLocalizationSystem;

[Serializable]
public class LocalizationItem
{
    public string key = "NONE";
    public string text = string.Empty;
    /// <summary>Path of the sprite this key shows in this language ("empty" for none).</summary>
    public string spriteInfo = "empty";
}

/// <summary>One language's texts, read from "LanguageData_" followed by the language key.</summary>
[Serializable]
public class LanguageData
{
    public const string AssetPrefix = "LanguageData_";
    internal const string MissingText = "Wrong Localization";

    public string languageName = "en";
    public List<LocalizationItem> localizationItems = new();
    private readonly Dictionary<string, LocalizationItem> m_localizationDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Rebuilds the lookup from the list. A list that names a key twice is a broken asset: the
    /// lookup is left empty and the duplicate is reported in the exception.
    /// </summary>
    /// <exception cref="InvalidDataException">An item without a key, or a key listed twice.</exception>
    public void UpdateLocalizationDict()
    {
        m_localizationDict.Clear();
        foreach (var item in localizationItems)
        {
            if (item?.key == null)
            {
                m_localizationDict.Clear();
                throw new InvalidDataException($"LanguageData '{languageName}' has an item without a key.");
            }
            if (!m_localizationDict.TryAdd(item.key, item))
            {
                m_localizationDict.Clear();
                throw new InvalidDataException($"LanguageData '{languageName}' lists the key '{item.key}' twice.");
            }
        }
    }

    /// <summary>
    /// The item of the key. A key the data lacks is warned about once: a placeholder answers it
    /// until the language is loaded again.
    /// </summary>
    public LocalizationItem GetItemByKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_localizationDict.TryGetValue(key, out var item)) return item;
        Log.Warning(string.Format("LanguageData don't have key '{0}'", key));
        item = new LocalizationItem { key = key, text = MissingText, spriteInfo = MissingText };
        m_localizationDict[key] = item;
        return item;
    }
}
