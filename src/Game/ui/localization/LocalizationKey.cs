namespace VLocalizationSystem;

/// <summary>The key of a text in the language data; two keys are equal when their strings are.</summary>
[Serializable]
public struct LocalizationKey : IEquatable<LocalizationKey>
{
    public string m_localizationKey;

    public LocalizationKey(string key) => m_localizationKey = key;

    public readonly string GetLocalizationKey() => m_localizationKey;

    public readonly bool Equals(LocalizationKey other) => string.Equals(m_localizationKey, other.m_localizationKey, StringComparison.Ordinal);
    public override readonly bool Equals(object? obj) => obj is LocalizationKey other && Equals(other);
    public override readonly int GetHashCode() => m_localizationKey?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public static bool operator ==(LocalizationKey a, LocalizationKey b) => a.Equals(b);
    public static bool operator !=(LocalizationKey a, LocalizationKey b) => !a.Equals(b);
    public override readonly string ToString() => m_localizationKey;
}

/// <summary>The text keys the game's code asks for; each key string equals its name.</summary>
public static class LocalizationAlias
{
    public static readonly LocalizationKey CODE_LOCALIZATION = new(nameof(CODE_LOCALIZATION));
    public static readonly LocalizationKey BUTTON_OK = new(nameof(BUTTON_OK));
    public static readonly LocalizationKey TIME_SHORT_DAYS = new(nameof(TIME_SHORT_DAYS));
    public static readonly LocalizationKey TIME_SHORT_HOURS = new(nameof(TIME_SHORT_HOURS));
    public static readonly LocalizationKey TIME_SHORT_MINUTES = new(nameof(TIME_SHORT_MINUTES));
    public static readonly LocalizationKey TIME_SHORT_SECONDS = new(nameof(TIME_SHORT_SECONDS));
    public static readonly LocalizationKey PROFILE_MIGRATION_TITLE = new(nameof(PROFILE_MIGRATION_TITLE));
    public static readonly LocalizationKey PROFILE_MIGRATION_TEXT = new(nameof(PROFILE_MIGRATION_TEXT));
    public static readonly LocalizationKey SETTINGS_POPUP_CHANGE_QUALITY_BUTTON = new(nameof(SETTINGS_POPUP_CHANGE_QUALITY_BUTTON));
    public static readonly LocalizationKey SETTINGS_POPUP_QUALITY_HIGH = new(nameof(SETTINGS_POPUP_QUALITY_HIGH));
    public static readonly LocalizationKey SETTINGS_POPUP_QUALITY_LOW = new(nameof(SETTINGS_POPUP_QUALITY_LOW));
    public static readonly LocalizationKey MAP_BUTTON_DESCRIPTION = new(nameof(MAP_BUTTON_DESCRIPTION));
    public static readonly LocalizationKey BLOCK_NAME = new(nameof(BLOCK_NAME));
    public static readonly LocalizationKey BLOCK_EMPTY = new(nameof(BLOCK_EMPTY));
}
