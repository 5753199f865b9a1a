/*
 * Tests how LocalizationManager chooses, loads, overrides and announces a language. Each test
 * builds a LocalizationFixture, which writes settings and language files to a scratch folder and
 * swaps in its own store. The manager is made on first use, so the stored choice, device language
 * and missing files have to be prepared before LocalizationFixture.Manager is read. Texts are then
 * looked up, change notices are counted in fixture.Changes, and messages are read through a
 * LogCapture. Disposing the fixture puts the static state back.
 */
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Core;
using VLocalizationSystem;

namespace Game.Tests.UI.Localization;

public class LocalizationManagerTests
{
    /// <summary>
    /// The store entry that holds the chosen language. It has to match the name the manager uses,
    /// or the stored choices prepared here go unseen.
    /// </summary>
    private const string PreferenceKey = "LocalizationLang";

    [Fact]
    public void A_missing_key_reads_wrong_localization_with_one_warning_per_key_and_load()
    {
        // Language returns the fixture itself, so the using still disposes the right object at the
        // end of the chain.
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"));
        var manager = LocalizationFixture.Manager;
        // Opened after the manager is made, so the messages of the start load are not counted.
        using var log = new LogCapture(thisThreadOnly: true);

        Assert.Equal("Hello", manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal("Wrong Localization", manager.GetLocalizedTextForKey("NOPE"));
        // Text by string, text by LocalizationKey and sprite info share one record of missing
        // keys: three lookups give a single warning.
        Assert.Equal("Wrong Localization", manager.GetLocalizedTextForKey(new LocalizationKey("NOPE")));
        Assert.Equal("Wrong Localization", manager.GetLocalizedSpriteInfoForKey("NOPE"));
        Assert.Equal("LanguageData don't have key 'NOPE'", Assert.Single(log.Of(LogType.Warning)).Message);

        // A new load forgets the placeholder, so the key is reported again.
        manager.ChangeLocalization("de");
        Assert.Equal("Wrong Localization", manager.GetLocalizedTextForKey("NOPE"));
        Assert.Equal(2, log.Of(LogType.Warning).Count());
        // A missing key gets a placeholder, but a null key is a caller's mistake and throws.
        Assert.Throws<ArgumentNullException>(() => manager.GetLocalizedTextForKey((string)null!));
    }

    [Theory]
    [InlineData(null, "VLocalizationSystem: Trying to load default language : en", "Hello")]
    [InlineData("   ", "VLocalizationSystem: Trying to load default language : en", "Hello")]
    [InlineData("de", "VLocalizationSystem: Trying to load user selected language : de", "Hallo")]
    public void The_start_language_is_the_stored_choice_and_blanks_count_as_none(string? stored, string logged, string hello)
    {
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"));
        // Must come before the manager is first read, because the start language is chosen at that
        // moment. In the null case the entry is not written at all.
        if (stored != null) fixture.Store.SetString(PreferenceKey, stored);
        // Opened before the manager is made, as the message under test is logged while it starts.
        using var log = new LogCapture(thisThreadOnly: true);

        Assert.Equal(hello, LocalizationFixture.Manager.GetLocalizedTextForKey("HELLO"));
        Assert.Contains(log.Of(LogType.Log), e => e.Message == logged);
        // The first load is not a change of language, so it sends no notice.
        Assert.Equal(0, fixture.Changes);
        Assert.Empty(log.Of(LogType.Error));
    }

    /// <summary>
    /// German is listed in the settings and picks "de". Japanese is not, so the default "en" is
    /// taken, and the log still names the language the device reported.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "German", "de", "Hallo")]
    [InlineData(SystemLanguage.Japanese, "Japanese", "en", "Hello")]
    public void The_system_language_picks_its_matched_language_or_the_default(SystemLanguage system, string name, string key, string hello)
    {
        using var fixture = new LocalizationFixture(true, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"));
        // The device has to report its language before the manager exists, since it is asked
        // during the start.
        fixture.SystemLanguageIs(system);
        using var log = new LogCapture(thisThreadOnly: true);

        Assert.Equal(hello, LocalizationFixture.Manager.GetLocalizedTextForKey("HELLO"));
        Assert.Contains(log.Of(LogType.Log), e => e.Message == $"VLocalizationSystem: Trying to load system language : {name}, suitable locale: {key}");
        Assert.Equal(key, LocalizationFixture.Manager.currentLanguageKey);
    }

    [Fact]
    public void Changing_the_language_stores_it_and_tells_the_components_even_when_it_is_already_current()
    {
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"));
        var manager = LocalizationFixture.Manager;

        // The settings turn the SystemLanguage into the key "de", and that key is what gets
        // stored.
        manager.ChangeLocalization(SystemLanguage.German);
        Assert.Equal("Hallo", manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal("de", fixture.Store.GetString(PreferenceKey));
        // German is already current here, but the call still sends a notice, which makes 2.
        manager.ChangeLocalization("de");
        Assert.Equal(2, fixture.Changes);
        Assert.True(manager.IsLanguageSupported(SystemLanguage.German));
        Assert.False(manager.IsLanguageSupported(SystemLanguage.French));
    }

    // "fr" is listed but has no data; the others are not listed languages at all, and must never
    // become asset paths.
    [Theory]
    [InlineData("fr")]
    [InlineData("xx")]
    [InlineData("../LocalizationSettings")]
    [InlineData("/etc/passwd")]
    public void A_language_that_cannot_load_falls_back_to_the_default_tells_once_and_stores_nothing(string language)
    {
        // "xx" gets a real data file but is not listed. Only the check against the settings can
        // stop it, as its file would load.
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German), ("fr", SystemLanguage.French))
            .Language("de", ("HELLO", "Hallo")).Language("xx", ("HELLO", "Unlisted"));
        var manager = LocalizationFixture.Manager;
        manager.ChangeLocalization("de");
        // Switching to "de" has already sent one notice. The count restarts so that only the
        // failing change is measured.
        fixture.Changes = 0;
        using var log = new LogCapture(thisThreadOnly: true);

        manager.ChangeLocalization(language);

        Assert.Equal("Can't find LanguageData for lang = " + language, Assert.Single(log.Of(LogType.Error)).Message);
        // The failed request and the fallback to "en" together send one notice, not two.
        Assert.Equal(1, fixture.Changes);
        Assert.Equal("en", manager.currentLanguageKey);
        Assert.Equal("Hello", manager.GetLocalizedTextForKey("HELLO"));
        // The fallback is not saved: the store keeps the last choice that worked, although "en" is
        // now current.
        Assert.Equal("de", fixture.Store.GetString(PreferenceKey));
        // Listing alone is not enough to count as supported: "fr" is listed but has no data.
        Assert.False(manager.IsLanguageSupported(language));
    }

    [Fact]
    public void A_stored_language_that_is_not_listed_is_not_loaded()
    {
        // Only "en" is listed, so the file for "xx" exists but must not be used.
        using var fixture = new LocalizationFixture().Language("xx", ("HELLO", "Unlisted"));
        fixture.Store.SetString(PreferenceKey, "xx");
        using var log = new LogCapture(thisThreadOnly: true);

        Assert.Equal("Hello", LocalizationFixture.Manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal("Can't find LanguageData for lang = xx", Assert.Single(log.Of(LogType.Error)).Message);
        // A normal start sends no notice, but one that has to fall back from the stored language
        // sends one.
        Assert.Equal(1, fixture.Changes);
    }

    [Fact]
    public void Language_data_that_lists_a_key_twice_does_not_load()
    {
        // The fixture writes both entries to the file as given, so the manager is the one to find
        // the repeated key.
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"), ("HELLO", "Servus"));
        var manager = LocalizationFixture.Manager;
        using var log = new LogCapture(thisThreadOnly: true);

        // A failed load returns false and leaves the current language alone, so "Hello" is still
        // answered. Neither "Hallo" nor "Servus" is taken.
        Assert.False(manager.LoadLanguageData("de"));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("'HELLO' twice", StringComparison.Ordinal));
        Assert.Equal("Hello", manager.GetLocalizedTextForKey("HELLO"));
    }

    [Fact]
    public void Without_any_language_data_lookups_still_answer()
    {
        using var fixture = new LocalizationFixture();
        // Deleted before the manager first loads it. With the default itself missing there is
        // nothing left to fall back to: one error is logged and lookups give the placeholder.
        File.Delete(Path.Combine(fixture.Root, "LanguageData_en.json"));
        using var log = new LogCapture(thisThreadOnly: true);

        Assert.Equal("Wrong Localization", LocalizationFixture.Manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal("Can't find LanguageData for lang = en", Assert.Single(log.Of(LogType.Error)).Message);
    }

    [Fact]
    public void Without_the_settings_asset_the_error_is_logged_and_the_defaults_serve()
    {
        using var fixture = new LocalizationFixture();
        // Only the settings go; the English data stays. "Hello" therefore shows that the built-in
        // defaults still lead to "en".
        File.Delete(Path.Combine(fixture.Root, "LocalizationSettings.json"));
        using var log = new LogCapture(thisThreadOnly: true);

        Assert.Equal("Hello", LocalizationFixture.Manager.GetLocalizedTextForKey("HELLO"));
        Assert.Contains("localization settings asset", Assert.Single(log.Of(LogType.Error)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Overrides_apply_to_their_own_language_and_tell_only_when_it_is_current()
    {
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"));
        var manager = LocalizationFixture.Manager;

        // German is not current, so this is kept for later without a notice. The empty language
        // name on the next call has no effect at all.
        manager.AddTranslationOverride("de", "HELLO", "Moin");
        manager.AddTranslationOverride("", "HELLO", "ignored");
        Assert.Equal("Hello", manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal(0, fixture.Changes);

        var english = new Dictionary<string, string> { ["BYE"] = "See you" };
        // English is current, so the new texts apply at once and one notice is sent.
        manager.AddTranslationOverride("en", english);
        Assert.Equal(1, fixture.Changes);
        english["HELLO"] = "Hi"; // the first map given for a language is used as it is
        Assert.Equal("Hi", manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal("See you", manager.GetLocalizedTextForKey("BYE"));
        // An override replaces only the text. The sprite info is still read and stays "empty".
        Assert.Equal("empty", manager.GetLocalizedSpriteInfoForKey("BYE"));

        // The override added while English was current is applied when German becomes current, so
        // the loaded "Hallo" is not seen.
        manager.ChangeLocalization("de");
        Assert.Equal("Moin", manager.GetLocalizedTextForKey("HELLO"));
        // The nested form maps language to key to text, and its value replaces the earlier "Moin".
        manager.AddTranslationOverride(new Dictionary<string, Dictionary<string, string>> { ["de"] = new() { ["HELLO"] = "Tach" } });
        Assert.Equal("Tach", manager.GetLocalizedTextForKey("HELLO"));

        int before = fixture.Changes;
        // Lookups return to the loaded texts at once, but no notice is sent, so code that waits
        // for one is not told.
        manager.ResetTranslationOverride();
        Assert.Equal("Hallo", manager.GetLocalizedTextForKey("HELLO"));
        Assert.Equal(before, fixture.Changes);
    }

    [Fact]
    public void Localize_components_write_their_text_while_enabled_and_follow_changes()
    {
        using var fixture = new LocalizationFixture(false, ("de", SystemLanguage.German)).Language("de", ("HELLO", "Hallo"));
        var go = new GameObject("Greeting");
        // The label has to be there before the localizing component is added; without a text to
        // write to, the component logs an error, as the bare object below shows.
        var label = go.AddComponent<TextLabel>();
        var localize = go.AddComponent<LocalizeGUIText>();
        localize.SetLocalizationKey(new LocalizationKey("HELLO"));
        Assert.Equal("Hello", label.Text);

        LocalizationFixture.Manager.ChangeLocalization("de");
        Assert.Equal("Hallo", label.Text);

        // While disabled, the component misses the notice for the new override and the label keeps
        // "Hallo". Enabling it writes the current text, so nothing missed stays on screen.
        localize.Enabled = false;
        LocalizationFixture.Manager.AddTranslationOverride("de", "HELLO", "Moin");
        Assert.Equal("Hallo", label.Text);
        localize.Enabled = true;
        Assert.Equal("Moin", label.Text);

        // The child text is chosen when the component is set up, and a disabled one writes nothing.
        var parent = new GameObject("Row");
        var childLabel = new GameObject("Label");
        childLabel.Transform.SetParent(parent.Transform);
        var text = childLabel.AddComponent<TextLabel>();
        var child = parent.AddComponent<LocalizeChildGUIText>();
        child.key = new LocalizationKey("HELLO");
        // Called by hand after the key is set directly, since setting the field alone does not
        // write the text.
        child.OnValidate();
        Assert.Equal("Moin", text.Text);
        child.Enabled = false;
        // The new key is accepted while disabled, but the label keeps the text of the old one.
        child.SetLocalizationKey(new LocalizationKey("BYE"));
        Assert.Equal("Moin", text.Text);

        var world = new GameObject("Sign").AddComponent<Engine.Rendering.TextRenderer>();
        world.GameObject.AddComponent<LocalizeText>().SetLocalizationKey(new LocalizationKey("HELLO"));
        Assert.Equal("Moin", world.Text);

        var bare = new GameObject("Bare");
        // Opened only now, so the single error expected belongs to the bare object and not to the
        // steps above.
        using var log = new LogCapture(thisThreadOnly: true);
        bare.AddComponent<LocalizeGUIText>();
        Assert.Equal("Problem With text Localization ->Bare", Assert.Single(log.Of(LogType.Error)).Message);
        // Destroyed before the fixture is disposed, so no localizing component outlives the
        // manager it listens to.
        foreach (var o in new[] { go, bare, parent, world.GameObject }) GameObject.DestroyImmediate(o);
    }
}
