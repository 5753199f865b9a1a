/*
 * Wraps a text's key string as a value type, which LocalizationManager unwraps through
 * GetLocalizationKey before looking the text up.
 */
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
    /// <summary>
    /// A default key holds a null string and hashes to 0. Otherwise the hash is ordinal like
    /// Equals, so equal keys hash alike and "a" differs from "A" in comparison.
    /// </summary>
    public override readonly int GetHashCode() => m_localizationKey?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public static bool operator ==(LocalizationKey a, LocalizationKey b) => a.Equals(b);
    public static bool operator !=(LocalizationKey a, LocalizationKey b) => !a.Equals(b);
    public override readonly string ToString() => m_localizationKey;
}
