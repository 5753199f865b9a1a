/*
 * Calls the loggers of several modules in turn and compares everything captured, level and text,
 * with one ordered list. A new call therefore needs its entry at the same position.
 */
using Engine.Platform;

namespace Game.Tests.Core.Objects;

public class ModuleLoggersTests
{
    [Fact]
    public void Each_logger_writes_its_prefix_right_before_the_message_at_its_level()
    {
        // The whole capture is compared, so entries logged by tests on other threads have to stay
        // out.
        using var log = new LogCapture(thisThreadOnly: true);
        VModules.SceneLoader.SceneLoaderDebug.LogError("missing settings");
        VModules.Analytics.AnalyticsDebug.Log(42);
        VModules.Ads.AdsDebug.LogWarning("slow");
        VModules.GameConfiguration.ChilliDebug.LogWarning("offline");
        VModules.UserConsent.UserConsentDebug.LogError("no terms");
        VModules.LinkOpener.LinkOpenerDebug.Log("open");
        var context = new object();
        VModules.ObjectManager.ObjectManagerDebug.LogWarning("w", context);
        // Exceptions carry no module prefix: the text is just the type name and the message.
        VModules.Analytics.AnalyticsDebug.LogException(new InvalidOperationException("bad"));

        Assert.Equal(new[]
        {
            (LogType.Error, "<color=#C782F8>[Scenes Loader] </color>missing settings"),
            (LogType.Log, "<color=#00B6FF>[Analytics Module] </color>42"),
            (LogType.Warning, "<color=#03E271>[Ads Module] </color>slow"),
            (LogType.Warning, "<color=#D9E042>[Chilli Connect Loader] </color>offline"),
            (LogType.Error, "<color=#DB8C83>[User Consent] </color>no terms"),
            (LogType.Log, "<color=#5FB5CC>[Link Opener] </color>open"),
            (LogType.Warning, "<color=#BE8847>[Object Manager] </color>w"),
            (LogType.Exception, "InvalidOperationException: bad"),
        }, log.Entries.Select(e => (e.Type, e.Message)));
        // Index 6 is the Object Manager warning, the one call that passed a context.
        Assert.Same(context, log.Entries[6].Context);
    }
}
