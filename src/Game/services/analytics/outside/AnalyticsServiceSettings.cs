using Engine.Platform;
using Engine.Serialization;

namespace VModules.Analytics;

/// <summary>
/// Where the analytics services are and the keys they want. None of it ships with the game: it comes
/// from the environment or from an untracked file in the data folder. A service without an endpoint
/// and a key is off, and nothing is ever sent to it.
/// </summary>
public sealed class AnalyticsServiceSettings
{
    public const string FileName = "analytics-services.json";
    public const string AmplitudeEndpointVariable = "GAME_AMPLITUDE_ENDPOINT";
    public const string AmplitudeKeyVariable = "GAME_AMPLITUDE_API_KEY";
    public const string AppsFlyerEndpointVariable = "GAME_APPSFLYER_ENDPOINT";
    public const string AppsFlyerKeyVariable = "GAME_APPSFLYER_DEV_KEY";
    public const string AppsFlyerAppIdVariable = "GAME_APPSFLYER_APP_ID";

    public string amplitudeEndpoint = "";
    public string amplitudeApiKey = "";
    public string appsflyerEndpoint = "";
    public string appsflyerDevKey = "";
    public string appsflyerAppId = "";

    public static AnalyticsServiceSettings None => new();

    /// <summary>The Amplitude service, when both its address and its key are usable.</summary>
    public Uri? amplitudeUrl => UsableKey(amplitudeApiKey) ? UsableEndpoint(amplitudeEndpoint) : null;

    /// <summary>The attribution service, when its address, its key and the application id are usable.</summary>
    public Uri? appsflyerUrl =>
        UsableKey(appsflyerDevKey) && UsableKey(appsflyerAppId) && !appsflyerAppId.Contains('/') && !appsflyerAppId.Contains('?')
            ? UsableEndpoint(appsflyerEndpoint) : null;

    /// <summary>
    /// An absolute https address; plain http only for a service on this machine, since keys travel
    /// with every request. No credentials inside the address.
    /// </summary>
    public static Uri? UsableEndpoint(string? text)
    {
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var url)) return null;
        if (url.UserInfo.Length > 0) return null;
        return url.Scheme == Uri.UriSchemeHttps || (url.Scheme == Uri.UriSchemeHttp && url.IsLoopback) ? url : null;
    }

    /// <summary>A key goes into a header or a body: blank ones and ones with line breaks are refused.</summary>
    public static bool UsableKey(string? key) =>
        !string.IsNullOrWhiteSpace(key) && key.IndexOfAny(['\r', '\n', '\0']) < 0;

    /// <summary>The environment's settings first (any of its variables set); then the file in the data folder; else none.</summary>
    public static AnalyticsServiceSettings Load() => Load(Environment.GetEnvironmentVariable, Application.DataPath);

    internal static AnalyticsServiceSettings Load(Func<string, string?> environment, string dataFolder)
    {
        var fromEnvironment = new AnalyticsServiceSettings
        {
            amplitudeEndpoint = environment(AmplitudeEndpointVariable) ?? "",
            amplitudeApiKey = environment(AmplitudeKeyVariable) ?? "",
            appsflyerEndpoint = environment(AppsFlyerEndpointVariable) ?? "",
            appsflyerDevKey = environment(AppsFlyerKeyVariable) ?? "",
            appsflyerAppId = environment(AppsFlyerAppIdVariable) ?? "",
        };
        if (fromEnvironment.amplitudeEndpoint.Length > 0 || fromEnvironment.appsflyerEndpoint.Length > 0) return fromEnvironment;

        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return None;
        try
        {
            if (Json.TryDeserialize<AnalyticsServiceSettings>(File.ReadAllText(path), out var settings, out _)) return settings!;
            // The reader's message may quote the file; it holds keys, so only the file is named.
            AnalyticsDebug.LogWarning($"The analytics service settings in '{path}' could not be read.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AnalyticsDebug.LogWarning($"The analytics service settings in '{path}' could not be read: {ex.GetType().Name}");
        }
        return None;
    }
}

/// <summary>
/// Whether the player accepted the legal terms. Nothing leaves the machine before they are: the
/// service adapters hold their posts until this opens. The consent module sets it from the stored
/// answer at start and when the player answers; it starts closed. Terms accepted once and then reset
/// are withdrawn: what is recorded meanwhile stays on this machine for good, even after a later acceptance.
/// </summary>
public static class AnalyticsConsent
{
    private static bool s_termsAccepted;
    private static bool s_withdrawn;

    /// <summary>Raised on the main thread when the answer changes.</summary>
    public static event Action<bool>? Changed;

    public static bool termsAccepted => s_termsAccepted;

    /// <summary>True while terms once accepted are withdrawn: events recorded now are never handed to a service.</summary>
    public static bool withdrawn => s_withdrawn;

    /// <param name="accepted">The terms are accepted now.</param>
    /// <param name="withdrawn">Not accepted because they were withdrawn; left out, a change from accepted to not accepted is a withdrawal.</param>
    public static void SetTermsAccepted(bool accepted, bool? withdrawn = null)
    {
        bool nowWithdrawn = !accepted && (withdrawn ?? (s_termsAccepted || s_withdrawn));
        if (nowWithdrawn != s_withdrawn)
        {
            s_withdrawn = nowWithdrawn;
            if (nowWithdrawn) AnalyticsDebug.Log("Legal terms withdrawn: what is recorded now stays on this machine");
        }
        if (s_termsAccepted == accepted) return;
        s_termsAccepted = accepted;
        AnalyticsDebug.Log("Legal terms " + (accepted ? "accepted: services may be reached" : "not accepted: nothing is sent"));
        Changed?.Invoke(accepted);
    }

    /// <summary>Back to a fresh start (tests).</summary>
    public static void Reset()
    {
        s_termsAccepted = false;
        s_withdrawn = false;
        Changed = null;
    }
}

/// <summary>
/// The clock analytics dates its records by: the platform's, so a repeatable run (<c>--fixed-clock</c>,
/// a play) dates its cohorts and logins by the frames' clock too; tests put a fixed one in its place.
/// </summary>
public static class AnalyticsClock
{
    private static Func<DateTime>? s_now;

    public static DateTime UtcNow => s_now?.Invoke() ?? WallClock.UtcNow;

    public static void Set(Func<DateTime>? now) => s_now = now;
}
