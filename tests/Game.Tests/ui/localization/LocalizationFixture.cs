using Engine.Assets;
using Engine.Platform;
using Engine.Serialization;
using VLocalizationSystem;

namespace Game.Tests.UI.Localization;

/// <summary>
/// A scratch assets root holding localization settings and language data, a fresh key-value store
/// and a fresh manager; everything is put back when disposed.
/// </summary>
internal sealed class LocalizationFixture : IDisposable
{
    private readonly string m_previousRoot = Resources.Root;
    private readonly KeyValueStore m_previousStore = KeyValueStore.Default;
    private readonly IDevice m_previousDevice = Device.Current;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "loc-" + Guid.NewGuid().ToString("N"));
    public readonly KeyValueStore Store = KeyValueStore.InMemory();
    public int Changes;

    /// <param name="listed">Language keys the settings match to system languages (besides "en").</param>
    public LocalizationFixture(bool useSystemLanguage = false, params (string key, SystemLanguage language)[] listed)
    {
        Directory.CreateDirectory(Root);
        var settings = new LocalizationSettings
        {
            useSystemLanguage = useSystemLanguage,
            languageMatches = [new() { languageKey = "en", language = SystemLanguage.English },
                .. listed.Select(l => new LocalizationSettings.LanguageMatch { languageKey = l.key, language = l.language })],
        };
        File.WriteAllText(Path.Combine(Root, "LocalizationSettings.json"), Json.Serialize(settings));
        Language("en", ("HELLO", "Hello"), ("BYE", "Bye"));
        Resources.Root = Root;
        KeyValueStore.Default = Store;
        LocalizationManager.ResetForTests();
        LocalizationManager.OnLanguageWasChanged += () => Changes++;
    }

    public LocalizationFixture Language(string key, params (string key, string text)[] items)
    {
        var data = new LanguageData { languageName = key };
        foreach (var (k, t) in items) data.localizationItems.Add(new LocalizationItem { key = k, text = t });
        File.WriteAllText(Path.Combine(Root, LanguageData.AssetPrefix + key + ".json"), Json.Serialize(data));
        Resources.ClearCache();
        return this;
    }

    /// <summary>The manager (made on first use); its change notices are counted in <see cref="Changes"/>.</summary>
    public static LocalizationManager Manager => LocalizationManager.instance;

    /// <summary>Makes the device report <paramref name="language"/> as its own.</summary>
    public void SystemLanguageIs(SystemLanguage language) => Device.Current = new LanguageDevice(language);

    private sealed class LanguageDevice(SystemLanguage language) : IDevice
    {
        public int ScreenWidth => 720;
        public int ScreenHeight => 1280;
        public Engine.Rendering.Rect SafeArea => new(0, 0, 720, 1280);
        public ScreenOrientation Orientation => ScreenOrientation.Portrait;
        public SystemLanguage SystemLanguage => language;
        public void Vibrate() { }
    }

    public void Dispose()
    {
        LocalizationManager.ResetForTests();
        Resources.Root = m_previousRoot;
        KeyValueStore.Default = m_previousStore;
        Store.Dispose();
        Device.Current = m_previousDevice;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
