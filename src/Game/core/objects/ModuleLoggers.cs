/*
 * Forwards log messages to the platform log, one static class per module, with the method choosing
 * the severity. Each class joins its own constant prefix to the message and keeps no state, so
 * calls need no setup or order. The object pool and the instance locator report their rejected
 * requests through ObjectManagerDebug.
 */
using Engine.Platform;

// Each of the maker's modules writes through a logger of its own so that its lines stand out in the
// log: the module's name in square brackets, coloured, right before the message.

namespace VModules.Analytics
{
    public static class AnalyticsDebug
    {
        /// <summary>
        /// The colour is closed before the message starts, so only the bracketed name is tinted.
        /// </summary>
        private const string Prefix = "<color=#00B6FF>[Analytics Module] </color>";

        /// <summary>
        /// The full name is needed because inside this class plain Log means this method, not the
        /// platform's type. The message is turned into text by the concatenation, and null adds
        /// nothing, leaving the prefix alone.
        /// </summary>
        public static void Log(object? message) => Engine.Platform.Log.Info(Prefix + message);
        public static void LogWarning(object? message) => Engine.Platform.Log.Warning(Prefix + message);
        public static void LogError(object? message) => Engine.Platform.Log.Error(Prefix + message);

        /// <summary>The exception as an exception entry, without the prefix.</summary>
        public static void LogException(Exception exception) => Engine.Platform.Log.Exception(exception);
    }
}

namespace VModules.Ads
{
    public static class AdsDebug
    {
        private const string Prefix = "<color=#03E271>[Ads Module] </color>";

        public static void Log(object? message) => Engine.Platform.Log.Info(Prefix + message);
        public static void LogWarning(object? message) => Engine.Platform.Log.Warning(Prefix + message);
    }
}

namespace VModules.UserConsent
{
    public static class UserConsentDebug
    {
        private const string Prefix = "<color=#DB8C83>[User Consent] </color>";

        public static void Log(object? message) => Engine.Platform.Log.Info(Prefix + message);
        public static void LogError(object? message) => Engine.Platform.Log.Error(Prefix + message);
    }
}

namespace VModules.LinkOpener
{
    public static class LinkOpenerDebug
    {
        private const string Prefix = "<color=#5FB5CC>[Link Opener] </color>";

        public static void Log(object? message) => Engine.Platform.Log.Info(Prefix + message);
        public static void LogError(object? message) => Engine.Platform.Log.Error(Prefix + message);
    }
}

namespace VModules.GameConfiguration
{
    public static class ChilliDebug
    {
        private const string Prefix = "<color=#D9E042>[Chilli Connect Loader] </color>";

        /// <summary>
        /// The short name reaches the platform's type because this class has no member called Log;
        /// adding one would make these calls stop compiling until they are qualified.
        /// </summary>
        public static void LogWarning(object? message) => Log.Warning(Prefix + message);
        public static void LogError(object? message) => Log.Error(Prefix + message);
    }
}

namespace VModules.SceneLoader
{
    public static class SceneLoaderDebug
    {
        private const string Prefix = "<color=#C782F8>[Scenes Loader] </color>";

        public static void LogError(object? message) => Log.Error(Prefix + message);
    }
}

namespace VModules.ObjectManager
{
    public static class ObjectManagerDebug
    {
        private const string Prefix = "<color=#BE8847>[Object Manager] </color>";

        public static void LogWarning(object? message) => Log.Warning(Prefix + message);
        public static void LogWarning(object? message, object? context) => Log.Warning(Prefix + message, context);
        public static void LogError(object? message) => Log.Error(Prefix + message);
        /// <summary>
        /// The context goes to the platform log as a separate argument and is not part of the text;
        /// ObjectPool.Recycle passes the component it refused.
        /// </summary>
        public static void LogError(object? message, object? context) => Log.Error(Prefix + message, context);
    }
}
