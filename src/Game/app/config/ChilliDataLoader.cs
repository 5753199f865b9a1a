using Engine.Assets;
using Engine.Loop;
using Engine.Platform;
using Game.App.Config;

namespace VModules.GameConfiguration;

/// <summary>A configuration loader with the tracker its variants are reported to.</summary>
public abstract class ADataLoader
{
    private readonly GameConfigurationTracker m_tracker;

    protected ADataLoader(GameConfigurationTracker tracker) => m_tracker = tracker;

    public GameConfigurationTracker tracker => m_tracker;

    public void SetCurrentConfig(string variant) => m_tracker.SetCurrentConfig(variant);
}

/// <summary>
/// Gets the configuration onto the device: from the backend's catalog when it is set and reachable,
/// else from the text cached by the last good download, else from the copy shipped with the game.
/// A text is cached only after it has been validated, parsed and accepted, and a cached text that can
/// no longer be used is cleared, so one bad package cannot keep the game from starting. The backend
/// stage as a whole has a deadline: a slow backend delays the start by seconds, not minutes.
/// </summary>
public sealed class ChilliDataLoader : ADataLoader
{
    public const string CHILLI_CACHED_GAME_CONFIG = "CHILLI_CACHED_GAME_CONFIG";
    public const string CHILLI_CATALOG_VERSION_CONFIG = "CHILLI_CATALOG_VERSION_CONFIG";
    public const string CHILLI_CACHED_GAME_CONFIG_KEY = "CHILLI_CACHED_GAME_CONFIG_KEY";

    private IGenericServerDataParser? m_dataParser;
    private readonly ChilliConnectSettings m_chilliConnectSettings;
    private readonly GeneratedFileSettings m_fileSettings;
    private readonly ConfigBackendSettings m_backendSettings;
    private ChilliConnectClient? m_chilliSDK;
    private ChilliConnectLoginController? m_loginController;
    private ChilliConnectGameConfigDownloader? m_gameConfigDownloader;
    private string m_cacheCatalogVersion = "";
    private string m_catalogVersion = "";
    private string m_cacheConfigKey = "";
    private bool m_useChilliConnectVerboseLogging = true;
    private TaskCompletionSource<bool>? m_loading;
    // True while the backend's answers are still wanted; once the loading is over (or the deadline
    // has passed) a late answer is ignored, so it can neither deliver nor cache anything.
    private bool m_backendOpen;

    public ChilliDataLoader(ChilliConnectSettings settings, GeneratedFileSettings fileSettings, ConfigBackendSettings backend, GameConfigurationTracker tracker)
        : base(tracker)
    {
        m_chilliConnectSettings = settings;
        m_fileSettings = fileSettings;
        m_backendSettings = backend;
        m_chilliConnectSettings.appId = backend.appToken ?? "";
    }

    /// <summary>The game's loader: shipped settings, and the backend from the settings outside the game.</summary>
    public static ChilliDataLoader CreateDefault() =>
        new(ChilliConnectSettings.LoadShipped(), new GeneratedFileSettings(), ConfigBackendSettings.Load(), new GameConfigurationTracker());

    /// <summary>Raised after each successful login, with the backend client.</summary>
    public event Action<ChilliConnectClient>? OnChilliLogin;

    /// <summary>Raised with a downloaded configuration that passed its checks, before it is cached and delivered.</summary>
    public event Action<string>? OnConfigDownloaded;

    /// <summary>How the loading logs in; by the device's id unless a tool logs in as its own player.</summary>
    public Func<IChilliConnectLogin>? platformLogin { get; init; }

    /// <summary>Raised when nothing at all could be loaded.</summary>
    public event Action? OnConfigDataLoadError;

    /// <summary>
    /// Asked before anything is sent to the backend; the consent flow sets it to answer false until
    /// the player has accepted the legal terms. Unset, the backend may be asked.
    /// </summary>
    public static Func<bool>? mayContactBackend { get; set; }

    public bool useVerboseLogging
    {
        get => m_useChilliConnectVerboseLogging;
        set => m_useChilliConnectVerboseLogging = value;
    }

    public ChilliConnectSettings settings => m_chilliConnectSettings;

    /// <summary>Checks a downloaded or cached text before it is parsed; the problems found, none when it may be used.</summary>
    public Func<string, IReadOnlyList<string>> validate { get; init; } = ConfigValidator.Validate;

    /// <summary>
    /// The clock of the backend deadline. It is the wall clock, not the loop's: a headless run steps
    /// its frames as fast as it can, and a deadline counted in frames would give up on a healthy
    /// backend before its first answer could arrive.
    /// </summary>
    public TimeProvider clock { get; init; } = TimeProvider.System;

    private static KeyValueStore store => KeyValueStore.Default;

    private string gameConfigKey => m_chilliConnectSettings.gameConfigKey;

    /// <summary>
    /// The full loading. The task ends once the loading is over: true when a configuration was
    /// delivered, false when none could be.
    /// </summary>
    public Task<bool> LoadAsync<T>(Action<T> onLoaded) where T : AConfigData
    {
        var task = SetupAnyLoading(onLoaded);
        var url = m_backendSettings.backendUrl;
        if (url == null)
        {
            if (!string.IsNullOrWhiteSpace(m_backendSettings.baseUrl))
                ChilliDebug.LogWarning("The configuration backend is set without an absolute http or https address or without an application token; it is not used");
            Log.Info("No configuration backend is set: the cached or shipped configuration is used");
            FallBackSoon();
        }
        else if (mayContactBackend != null && !mayContactBackend())
        {
            Log.Info("The configuration backend is not asked before the legal terms are accepted");
            FallBackSoon();
        }
        else if (!WebRequest.IsSafeHeaderText(m_chilliConnectSettings.appId))
        {
            ChilliDebug.LogError("The application token of the configuration backend holds a line break (CR or LF); the backend is not used");
            FallBackSoon();
        }
        else
        {
            m_backendOpen = true;
            StartDeadline(m_chilliConnectSettings.backendDeadline);
            m_chilliSDK = new ChilliConnectClient(url, m_chilliConnectSettings.appId, m_useChilliConnectVerboseLogging);
            m_loginController = new ChilliConnectLoginController(OnLogin, OnLoginError, platformLogin?.Invoke());
            m_loginController.Login(m_chilliSDK.PlayerAccounts);
        }
        return task;
    }

    public Task<bool> LoadCachedDataAsync<T>(Action<T> onLoaded) where T : AConfigData
    {
        var task = SetupAnyLoading(onLoaded);
        Finish(TryLoadCachedConfig());
        return task;
    }

    public Task<bool> LoadDefaultDataAsync<T>(Action<T> onLoaded) where T : AConfigData
    {
        var task = SetupAnyLoading(onLoaded);
        Finish(TryLoadDefaultConfig());
        return task;
    }

    private Task<bool> SetupAnyLoading<T>(Action<T> onLoaded) where T : AConfigData
    {
        m_cacheCatalogVersion = store.GetString(CHILLI_CATALOG_VERSION_CONFIG);
        m_cacheConfigKey = store.GetString(CHILLI_CACHED_GAME_CONFIG_KEY);
        m_dataParser = new EngineJsonDataParser<T>(onLoaded, tracker);
        m_catalogVersion = "";
        m_loading = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return m_loading.Task;
    }

    /// <summary>The cached text when one is stored and usable; otherwise the shipped copy.</summary>
    public bool TryLoadCachedConfig() => TryLoadCachedText() || TryLoadDefaultConfig();

    /// <summary>The shipped copy; false when it is missing or cannot be used.</summary>
    public bool TryLoadDefaultConfig()
    {
        string path = GeneratedFileSettings.GetResourcePath(m_fileSettings.configName);
        bool? loaded = m_dataParser!.LoadAndReport(path);
        if (loaded == null)
        {
            ChilliDebug.LogError("Couldn't find '" + path + "' file on a Resource folder");
            return false;
        }
        if (loaded.Value) return true;
        ChilliDebug.LogError($"The shipped configuration '{path}' cannot be used: {ParseError()}");
        return false;
    }

    /// <summary>Starts reading the shipped copy of the game's settings ahead, off the main thread, for its first load to take.</summary>
    public static void PrefetchShipped<T>(GeneratedFileSettings fileSettings) where T : AConfigData =>
        EngineJsonDataParser<T>.Prefetch(GeneratedFileSettings.GetResourcePath(fileSettings.configName));

    public void ClearCache()
    {
        store.DeleteKey(CHILLI_CACHED_GAME_CONFIG);
        store.DeleteKey(CHILLI_CATALOG_VERSION_CONFIG);
        store.DeleteKey(CHILLI_CACHED_GAME_CONFIG_KEY);
        store.Save();
    }

    public string GetCatalogVersion() => string.IsNullOrEmpty(m_catalogVersion) ? m_cacheCatalogVersion : m_catalogVersion;

    public string GetAppId() => m_chilliConnectSettings.appId;

    public string GetUserId() => m_loginController?.userId ?? "";

    public bool IsValid() => m_chilliConnectSettings.IsValid() && m_fileSettings.IsValid();

    /// <summary>
    /// The cached text, checked as a download is: a cache written by an older build, or damaged on
    /// the disk, may hold values this build refuses, and using them would let them loose in the game.
    /// </summary>
    private bool TryLoadCachedText()
    {
        if (!store.HasKey(CHILLI_CACHED_GAME_CONFIG)) return false;
        string text = store.GetString(CHILLI_CACHED_GAME_CONFIG);
        var problems = Validate(text);
        if (problems.Count == 0 && Parse(text)) return true;
        string why = problems.Count > 0 ? $"it is not valid ({problems.Count} problems): " + string.Join("; ", problems.Take(5)) : ParseError();
        ChilliDebug.LogError($"The cached configuration cannot be used and is cleared: {why}");
        ClearCache();
        m_cacheCatalogVersion = "";
        m_cacheConfigKey = "";
        return false;
    }

    private bool Parse(string text) => m_dataParser!.ParseAndReport(text);

    private string ParseError() => m_dataParser?.lastError ?? "";

    private void StartDeadline(float seconds)
    {
        // Without a running loop no answer can arrive either: the requests complete on its frames.
        if (GameLoop.Current == null) return;
        _ = DeadlineAsync(m_loading!, seconds);
    }

    private async Task DeadlineAsync(TaskCompletionSource<bool> loading, float seconds)
    {
        long start = clock.GetTimestamp();
        try
        {
            // Looked at once a frame, so the fall-back runs on the main thread as an answer would.
            while (m_backendOpen && loading == m_loading && clock.GetElapsedTime(start).TotalSeconds < seconds)
                await Awaitable.NextFrameAsync();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!m_backendOpen || loading != m_loading) return;
        ChilliDebug.LogError(FormattableString.Invariant($"The configuration backend did not finish within {seconds} s; the cached or shipped configuration is used"));
        FallBack();
    }

    private void OnLogin()
    {
        if (!m_backendOpen) return;
        m_catalogVersion = m_loginController!.catalogVersion;
        OnChilliLogin?.Invoke(m_chilliSDK!);
        if (m_cacheCatalogVersion == m_catalogVersion && m_cacheConfigKey == gameConfigKey && TryLoadCachedText())
        {
            Finish(true);
            return;
        }
        LookUpPackage();
    }

    private void OnLoginError(int code, string description)
    {
        if (!m_backendOpen) return;
        ChilliDebug.LogError("Couldn't login to chilli connect: errorCode = " + code + " :: " + description);
        FallBack();
    }

    private void LookUpPackage()
    {
        string key = gameConfigKey;
        m_chilliSDK!.Catalog.GetZipPackageDefinitions(key, definitions => OnPackageDefinitions(key, definitions), error =>
        {
            if (!m_backendOpen) return;
            ChilliDebug.LogError(error.name + " :: " + error.description);
            FallBack();
        });
    }

    private void OnPackageDefinitions(string key, List<ChilliConnectClient.ZipPackageDefinition> definitions)
    {
        if (!m_backendOpen) return;
        if (definitions.Count == 0)
        {
            OnDownloadedError(-1, "No results were found for key '" + key + "'");
            return;
        }
        if (definitions.Count > 1) ChilliDebug.LogWarning("More than 1 result was found for key '" + key + "'. Returning first.");
        var packages = definitions[0]?.packages;
        if (packages == null || packages.Count == 0)
        {
            OnDownloadedError(-1, "No package found inside item for key '" + key + "'");
            return;
        }
        if (packages.Count > 1) ChilliDebug.LogWarning("More than 1 package was found for key '" + key + "'. Returning first.");
        var package = packages[0];
        var files = package?.files;
        if (files == null || files.Count == 0)
        {
            OnDownloadedError(-1, "No files found inside itemPackage for key '" + key + "'");
            return;
        }
        if (files.Count > 1) ChilliDebug.LogWarning("More than 1 file was found for key '" + key + "'. Returning first.");
        var url = PackageUrl(package!.url);
        if (url == null)
        {
            OnDownloadedError(-1, "Couldn't get url for zip file in zip package for key: " + key);
            return;
        }
        m_gameConfigDownloader = new ChilliConnectGameConfigDownloader(OnDownloaded, OnDownloadedError);
        m_gameConfigDownloader.Download(url, files[0]);
    }

    /// <summary>The package address: absolute http or https, or relative to the backend; nothing else is fetched.</summary>
    private Uri? PackageUrl(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(m_backendSettings.backendUrl, text.Trim(), out var url)) return null;
        return WebRequest.IsHttpUrl(url) ? url : null;
    }

    private void OnDownloaded(string text)
    {
        if (!m_backendOpen) return;
        var problems = Validate(text);
        if (problems.Count > 0)
        {
            ChilliDebug.LogError($"The downloaded configuration is not valid and is not cached ({problems.Count} problems): " + string.Join("; ", problems.Take(5)));
            FallBack();
            return;
        }
        if (!Parse(text))
        {
            ChilliDebug.LogError($"The downloaded configuration cannot be used and is not cached: {ParseError()}");
            FallBack();
            return;
        }
        OnConfigDownloaded?.Invoke(text);
        store.Transaction(batch =>
        {
            batch.SetString(CHILLI_CACHED_GAME_CONFIG, text);
            batch.SetString(CHILLI_CATALOG_VERSION_CONFIG, GetCatalogVersion());
            batch.SetString(CHILLI_CACHED_GAME_CONFIG_KEY, gameConfigKey);
        });
        store.Save();
        Finish(true);
    }

    private IReadOnlyList<string> Validate(string text)
    {
        try
        {
            return validate(text);
        }
        catch (Exception ex)
        {
            return [$"the validator could not check it: {ex.GetType().Name}: {ex.Message}"];
        }
    }

    private void OnDownloadedError(int code, string description)
    {
        if (!m_backendOpen) return;
        ChilliDebug.LogError("Couldn't load game config from chilli connect: errorCode = " + code + " :: " + description);
        FallBack();
    }

    private void FallBack() => Finish(TryLoadCachedConfig());

    /// <summary>
    /// Falls back from the next frame on, as an answer of the backend would arrive: whoever started
    /// the loading finishes what it was doing (the start-up makes the rest of its managers) before
    /// the configuration is announced. Without a running loop it falls back at once.
    /// </summary>
    private void FallBackSoon()
    {
        if (GameLoop.Current == null)
        {
            FallBack();
            return;
        }
        _ = FallBackNextFrameAsync();
    }

    private async Task FallBackNextFrameAsync()
    {
        try
        {
            await Awaitable.NextFrameAsync();
            FallBack();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            m_loading?.TrySetResult(false);
        }
    }

    private void Finish(bool delivered)
    {
        m_backendOpen = false;
        if (!delivered)
        {
            ChilliDebug.LogError("No game configuration could be loaded: the backend, the cache and the shipped copy all failed");
            OnConfigDataLoadError?.Invoke();
        }
        m_loading?.TrySetResult(delivered);
    }
}
