/*
 * Checks that a key constant carries its own name, that lookup returns its text, and that an
 * unknown key gives a fixed fallback text plus a warning.
 */
using Engine.Platform;
using Game.Tests.Core;
using VLocalizationSystem;

namespace Game.Tests.UI.Localization;

public class LocalizationTests
{
    [Fact]
    public void Keys_read_their_texts_and_a_missing_key_warns_once()
    {
        Assert.Equal("TIME_SHORT_SECONDS", LocalizationAlias.TIME_SHORT_SECONDS.GetLocalizationKey());
        Assert.Equal(new LocalizationKey("BUTTON_OK"), LocalizationAlias.BUTTON_OK);
        Assert.Equal("OK", VLocalizationSystem.Localization.GetText(LocalizationAlias.BUTTON_OK));

        using var log = new LogCapture();
        var missing = new LocalizationKey("NO_SUCH_KEY_IN_THE_DATA");
        Assert.Equal("Wrong Localization", VLocalizationSystem.Localization.GetText(missing));
        // The second lookup must stay silent: Assert.Single below fails if the same key warns
        // twice.
        Assert.Equal("Wrong Localization", VLocalizationSystem.Localization.GetText(missing));
        Assert.Equal("LanguageData don't have key 'NO_SUCH_KEY_IN_THE_DATA'", Assert.Single(log.Of(LogType.Warning)).Message);
    }
}
