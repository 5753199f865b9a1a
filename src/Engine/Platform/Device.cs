using Engine.Rendering;

namespace Engine.Platform;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Languages a device may report; what localisation maps to its own keys.</summary>
public enum SystemLanguage
{
    Unknown, English, German, French, Spanish, Italian, Portuguese, Russian, Polish, Dutch, Swedish, Norwegian,
    Danish, Finnish, Czech, Turkish, Ukrainian, Greek, Hungarian, Romanian, Japanese, Korean, Chinese, Arabic, Hebrew,
}

/// <summary>What the game may ask of the device it runs on.</summary>
public interface IDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Where content is fully visible, in screen pixels from the bottom-left.</summary>
    Rect SafeArea { get; }
    ScreenOrientation Orientation { get; }
    SystemLanguage SystemLanguage { get; }
    void Vibrate();
}

/// <summary>
/// The desktop as a device: the logical screen, no unsafe margins, portrait or landscape by the
/// screen's shape, the language from the environment (LC_ALL, LC_MESSAGES, LANG, LANGUAGE), and no
/// vibration motor.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;
    public Rect SafeArea => new(0, 0, Screen.Width, Screen.Height);
    public ScreenOrientation Orientation => Screen.Height >= Screen.Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    public SystemLanguage SystemLanguage
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
            {
                var value = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrEmpty(value)) continue;
                var language = LanguageOfLocale(value);
                if (language != SystemLanguage.Unknown) return language;
            }
            return SystemLanguage.Unknown;
        }
    }

    public void Vibrate() { }

    /// <summary>"de_DE.UTF-8", "pt-BR", "fr" … to a language; "C", "POSIX" and unknown codes give Unknown.</summary>
    public static SystemLanguage LanguageOfLocale(string locale)
    {
        var code = locale.Split(':')[0];
        int cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) code = code[..cut];
        return code.ToLowerInvariant() switch
        {
            "en" => SystemLanguage.English, "de" => SystemLanguage.German, "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian, "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian, "pl" => SystemLanguage.Polish, "nl" => SystemLanguage.Dutch,
            "sv" => SystemLanguage.Swedish, "nb" or "nn" or "no" => SystemLanguage.Norwegian, "da" => SystemLanguage.Danish,
            "fi" => SystemLanguage.Finnish, "cs" => SystemLanguage.Czech, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "el" => SystemLanguage.Greek, "hu" => SystemLanguage.Hungarian,
            "ro" => SystemLanguage.Romanian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "zh" => SystemLanguage.Chinese, "ar" => SystemLanguage.Arabic, "he" or "iw" => SystemLanguage.Hebrew,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>The device the game runs on; tests may put another in its place.</summary>
public static class Device
{
    private static IDevice s_current = new DesktopDevice();

    public static IDevice Current
    {
        get => s_current;
        set => s_current = value ?? new DesktopDevice();
    }
}
