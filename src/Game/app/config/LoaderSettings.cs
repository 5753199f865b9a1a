using Engine.Assets;
using Engine.Platform;
using Engine.Serialization;

namespace VModules.GameConfiguration;

/// <summary>Which package of the backend's catalog holds the configuration.</summary>
public sealed class ChilliConnectSettings
{
    public const string ResourcePath = "GameConfiguration/ChilliConnectSettings";

    /// <summary>The catalog key of the configuration package.</summary>
    public string gameConfigKey = "GameConfig_10";

    /// <summary>
    /// Seconds of real time the whole backend stage (login, lookup, download) may take before the
    /// start-up goes on with the cached or shipped copy; each request alone may otherwise wait half a minute.
    /// </summary>
    public float backendDeadlineSeconds = DefaultBackendDeadlineSeconds;

    public const float DefaultBackendDeadlineSeconds = 5f;

    /// <summary>The deadline in use: the default in place of a value that is not a positive number.</summary>
    public float backendDeadline => float.IsFinite(backendDeadlineSeconds) && backendDeadlineSeconds > 0f ? backendDeadlineSeconds : DefaultBackendDeadlineSeconds;

    /// <summary>The backend's application token; never shipped, it comes from the backend settings.</summary>
    [NonSerializedField] public string appId = "";

    public bool IsValid() =>
        !string.IsNullOrWhiteSpace(gameConfigKey) && !gameConfigKey.Contains('.', StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(appId);

    /// <summary>The shipped settings, or the defaults when they are missing.</summary>
    public static ChilliConnectSettings LoadShipped() => Resources.Load<ChilliConnectSettings>(ResourcePath) ?? new ChilliConnectSettings();
}

/// <summary>Names of the generated configuration files.</summary>
public sealed class GeneratedFileSettings
{
    public const string SubFolder = "GameConfiguration";

    public string m_masterClassName = "ConfigData";
    public string m_configName = "GameConfig";
    public string m_nameSeparator = "_";
    public string m_variantName = "VariantConfig";

    public string configName => m_configName;

    /// <summary>The resource path of a configuration file: "GameConfiguration/" and the name.</summary>
    public static string GetResourcePath(string fileName) => SubFolder + "/" + fileName;

    public string GetNameForVariant(string variant) => m_configName + m_nameSeparator + variant;

    public bool IsValid() =>
        !string.IsNullOrWhiteSpace(m_masterClassName) && !m_masterClassName.Any(char.IsWhiteSpace)
        && !string.IsNullOrWhiteSpace(m_configName) && !string.IsNullOrWhiteSpace(m_nameSeparator) && !string.IsNullOrWhiteSpace(m_variantName);
}

/// <summary>
/// Where the configuration backend is and the application token it wants. Neither ships with the
/// game: they come from the environment or from an untracked file in the data folder. With none
/// set, the game runs on its cached or shipped configuration.
/// </summary>
public sealed class ConfigBackendSettings
{
    public const string UrlVariable = "GAME_CONFIG_BACKEND_URL";
    public const string TokenVariable = "GAME_CONFIG_APP_TOKEN";
    public const string FileName = "config-backend.json";

    public string baseUrl = "";
    public string appToken = "";

    public static ConfigBackendSettings None => new();

    /// <summary>
    /// The backend, when a token is given and its address is an absolute https URL. The token travels
    /// with every request, so plain http is accepted only for a backend on this machine (loopback).
    /// </summary>
    public Uri? backendUrl =>
        !string.IsNullOrWhiteSpace(appToken) && Uri.TryCreate(baseUrl?.Trim(), UriKind.Absolute, out var url) &&
        (url.Scheme == Uri.UriSchemeHttps || (url.Scheme == Uri.UriSchemeHttp && url.IsLoopback)) ? url : null;

    public bool isConfigured => backendUrl != null;

    /// <summary>The environment's settings first; then the file in the data folder; else none.</summary>
    public static ConfigBackendSettings Load()
    {
        var url = Environment.GetEnvironmentVariable(UrlVariable);
        if (!string.IsNullOrWhiteSpace(url))
            return new ConfigBackendSettings { baseUrl = url, appToken = Environment.GetEnvironmentVariable(TokenVariable) ?? "" };

        var path = Path.Combine(Application.DataPath, FileName);
        if (!File.Exists(path)) return None;
        try
        {
            if (Json.TryDeserialize<ConfigBackendSettings>(File.ReadAllText(path), out var settings, out var error)) return settings!;
            Log.Warning($"The configuration backend settings in '{path}' could not be read: {error}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The configuration backend settings in '{path}' could not be read: {ex.Message}");
        }
        return None;
    }
}
