using System.Net;
using WebRequest = VModules.GameConfiguration.WebRequest;
using System.Net.Sockets;
using Engine.Platform;
using Game.App.Config;
using Game.Tests.Core;
using VModules.GameConfiguration;

namespace Game.Tests.App.Config;

public class ChilliDataLoaderTests
{
    private const string CatalogPath = "/api/catalog/zip-packages";
    private const string PackagePath = "/packages/config.zip";

    public enum Backend { Unset, Down, Up, UpWithBadPackage, UpWithInvalidPackage, LookupFails }
    public enum CacheState { None, Matching, StaleVersion, OtherKey, MatchingButBad }

    /// <summary>Delivers like the game does: a configuration that cannot be processed is refused.</summary>
    private static Action<ConfigData> Deliver(List<string> variants) => data =>
    {
        _ = new ProcessedConfig(null, data);
        variants.Add(data.variant);
    };

    private static string UnreachableUrl() => $"http://127.0.0.1:{LoopbackBackend.FreePort()}/api/";

    [Theory]
    [InlineData(Backend.Unset, CacheState.None, "Base", null)]
    [InlineData(Backend.Unset, CacheState.Matching, "Cached", "Cached")]
    [InlineData(Backend.Unset, CacheState.MatchingButBad, "Base", null)]
    [InlineData(Backend.Down, CacheState.None, "Base", null)]
    [InlineData(Backend.Down, CacheState.StaleVersion, "Cached", "Cached")]
    [InlineData(Backend.Down, CacheState.MatchingButBad, "Base", null)]
    [InlineData(Backend.Up, CacheState.None, "Downloaded", "Downloaded")]
    [InlineData(Backend.Up, CacheState.Matching, "Cached", "Cached")]
    [InlineData(Backend.Up, CacheState.StaleVersion, "Downloaded", "Downloaded")]
    [InlineData(Backend.Up, CacheState.OtherKey, "Downloaded", "Downloaded")]
    [InlineData(Backend.Up, CacheState.MatchingButBad, "Downloaded", "Downloaded")]
    [InlineData(Backend.UpWithBadPackage, CacheState.StaleVersion, "Cached", "Cached")]
    [InlineData(Backend.UpWithBadPackage, CacheState.None, "Base", null)]
    [InlineData(Backend.UpWithInvalidPackage, CacheState.StaleVersion, "Cached", "Cached")]
    [InlineData(Backend.UpWithInvalidPackage, CacheState.None, "Base", null)]
    [InlineData(Backend.LookupFails, CacheState.StaleVersion, "Cached", "Cached")]
    public void Each_source_falls_back_to_the_next_and_only_a_good_text_is_cached(Backend backend, CacheState cache, string delivered, string? cachedAfter)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        if (backend == Backend.UpWithBadPackage) server.ServePackage(ConfigText.WithoutWeak("BadDownload"));
        else if (backend == Backend.UpWithInvalidPackage) server.ServePackage(ConfigText.WithUnknownSection("InvalidDownload"));
        else server.ServePackage(ConfigText.WithVariant("Downloaded"));
        if (backend == Backend.LookupFails) server.Catalog = _ => (500, """{"code":1003,"name":"InternalError","description":"catalog down"}""");
        string cachedText = cache == CacheState.MatchingButBad ? ConfigText.WithoutWeak("BadCache") : ConfigText.WithVariant("Cached");
        switch (cache)
        {
            case CacheState.Matching or CacheState.MatchingButBad: world.Cache(cachedText, "7"); break;
            case CacheState.StaleVersion: world.Cache(cachedText, "6"); break;
            case CacheState.OtherKey: world.Cache(cachedText, "7", "GameConfig_9"); break;
        }
        string? url = backend switch { Backend.Unset => null, Backend.Down => UnreachableUrl(), _ => server.BaseUrl };
        var loader = ConfigWorld.Loader(url);
        int loadErrors = 0;
        loader.OnConfigDataLoadError += () => loadErrors++;
        var variants = new List<string>();

        Assert.True(world.Run(loader.LoadAsync(Deliver(variants))));

        Assert.Equal([delivered], variants);
        Assert.Equal(0, loadErrors);
        string? cached = world.Cached == null ? null : System.Text.Json.Nodes.JsonNode.Parse(world.Cached)!["variant"]!.GetValue<string>();
        Assert.Equal(cachedAfter, cached);
        if (cachedAfter == "Downloaded")
        {
            Assert.Equal("7", world.Store.GetString(ChilliDataLoader.CHILLI_CATALOG_VERSION_CONFIG));
            Assert.Equal("GameConfig_10", world.Store.GetString(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG_KEY));
        }
        if (backend == Backend.Up && cache == CacheState.Matching) Assert.DoesNotContain(CatalogPath, server.Paths);
        if (backend == Backend.Unset) Assert.Empty(server.Paths);
    }

    [Fact]
    public void Nothing_usable_anywhere_raises_the_load_error_and_delivers_nothing()
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        world.Cache(ConfigText.WithoutWeak(), "7");
        var loader = ConfigWorld.Loader(null, shippedName: "Missing");
        int loadErrors = 0;
        loader.OnConfigDataLoadError += () => loadErrors++;
        var variants = new List<string>();

        Assert.False(world.Run(loader.LoadAsync(Deliver(variants))));

        Assert.Empty(variants);
        Assert.Equal(1, loadErrors);
        Assert.Null(world.Cached);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("Couldn't find 'GameConfiguration/Missing' file on a Resource folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// The shipped copy read ahead on the thread pool, as the boot has it read, is delivered, or refused
    /// with the error one read on the spot gets; a later load reads it afresh.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shipped_copy_read_ahead_is_delivered_or_refused_as_one_read_on_the_spot(bool broken)
    {
        string previousRoot = Engine.Assets.Resources.Root;
        string text = broken ? "{ \"variant\": " : ConfigText.WithVariant("ReadAhead");
        var folder = Directory.CreateTempSubdirectory("shipped-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, GeneratedFileSettings.SubFolder));
            File.WriteAllText(Path.Combine(folder.FullName, GeneratedFileSettings.SubFolder, "Ahead.json"), text);
            Engine.Assets.Resources.Root = folder.FullName;
            using var log = new LogCapture();
            using var world = new ConfigWorld();
            var loader = ConfigWorld.Loader(null, shippedName: "Ahead");
            var delivered = new List<ConfigData>();
            Action<ConfigData> deliver = data =>
            {
                _ = new ProcessedConfig(null, data);
                delivered.Add(data);
            };

            ChilliDataLoader.PrefetchShipped<ConfigData>(new GeneratedFileSettings { m_configName = "Ahead" });
            Assert.Equal(!broken, world.Run(loader.LoadAsync(deliver)));

            if (broken)
            {
                Assert.Empty(delivered);
                Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("The shipped configuration 'GameConfiguration/Ahead' cannot be used: the text is not a configuration document", StringComparison.Ordinal));
                return;
            }
            Assert.True(world.Run(loader.LoadDefaultDataAsync(deliver)));
            Assert.Equal(["ReadAhead", "ReadAhead"], delivered.Select(d => d.variant));
            Assert.NotSame(delivered[0], delivered[1]);
        }
        finally
        {
            Engine.Assets.Resources.Root = previousRoot;
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_login_carries_the_token_and_device_id_which_never_reach_the_log()
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        var loader = ConfigWorld.Loader(server.BaseUrl);
        loader.useVerboseLogging = true;
        ChilliConnectClient? loggedIn = null;
        loader.OnChilliLogin += client => loggedIn = client;

        Assert.True(world.Run(loader.LoadAsync(Deliver(new List<string>()))));

        string deviceId = DeviceInfo.DeviceUniqueIdentifier;
        var login = server.Requests.First();
        Assert.Equal(("POST", "/api/player/login-mobile-device", "token-1"), (login.method, login.path, login.appToken));
        Assert.Contains(deviceId, login.body, StringComparison.Ordinal);
        Assert.Contains("\"platform\":\"ANDROID\"", login.body, StringComparison.Ordinal);
        Assert.Equal("Bearer access-1", server.Requests.Single(r => r.path == CatalogPath).authorization);
        Assert.NotNull(loggedIn);
        Assert.Equal("player-1", loader.GetUserId());
        Assert.Equal("7", loader.GetCatalogVersion());
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(deviceId, StringComparison.Ordinal) || e.Message.Contains("token-1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"items":[]}""", "errorCode = -1 :: No results were found for key 'GameConfig_10'", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[]}]}""", "errorCode = -1 :: No package found inside item for key 'GameConfig_10'", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[{"url":"URL","files":[]}]}]}""", "errorCode = -1 :: No files found inside itemPackage for key 'GameConfig_10'", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[{"url":"","files":["GameConfig.json"]}]}]}""", "errorCode = -1 :: Couldn't get url for zip file in zip package for key: GameConfig_10", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[{"url":"file:///etc/passwd","files":["GameConfig.json"]}]}]}""", "errorCode = -1 :: Couldn't get url for zip file in zip package for key: GameConfig_10", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[{"url":"URL","files":["Other.json"]}]}]}""", "errorCode = -1 :: The package has no file 'Other.json'", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[{"url":"http://127.0.0.1:1/none.zip","files":["GameConfig.json"]}]}]}""", "errorCode = 0 :: NetworkError: ", null)]
    [InlineData("""{"items":[{"key":"GameConfig_10","packages":[{"url":"/missing.zip","files":["GameConfig.json"]}]}]}""", "errorCode = 404 :: HttpError: ", null)]
    [InlineData("""{"items":[{"key":"A","packages":[{"url":"URL","files":["GameConfig.json","B"]},{"url":"URL","files":["X"]}]},{"key":"B"}]}""", null,
        "More than 1 result was found for key 'GameConfig_10'. Returning first.|More than 1 package was found for key 'GameConfig_10'. Returning first.|More than 1 file was found for key 'GameConfig_10'. Returning first.")]
    public void Package_lookup_problems_are_reported_with_their_code_and_fall_back(string catalog, string? error, string? warnings)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        server.Catalog = _ => (200, catalog.Replace("URL", server.PackageUrl, StringComparison.Ordinal));
        var loader = ConfigWorld.Loader(server.BaseUrl);
        var variants = new List<string>();

        Assert.True(world.Run(loader.LoadAsync(Deliver(variants))));

        if (error != null)
        {
            Assert.Equal(["Base"], variants);
            Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("Couldn't load game config from chilli connect: " + error, StringComparison.Ordinal));
            Assert.Null(world.Cached);
        }
        else
        {
            Assert.Equal(["Downloaded"], variants);
            foreach (var warning in warnings!.Split('|'))
                Assert.Contains(log.Of(LogType.Warning), e => e.Message.EndsWith(warning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_refused_login_is_logged_with_its_code_and_the_cache_is_used_whatever_its_version()
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.Login = (401, """{"code":1001,"name":"InvalidAppToken","description":"unknown token"}""");
        world.Cache(ConfigText.WithVariant("Cached"), "old", "OtherKey");
        var variants = new List<string>();

        Assert.True(world.Run(ConfigWorld.Loader(server.BaseUrl).LoadAsync(Deliver(variants))));

        Assert.Equal(["Cached"], variants);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith("InvalidAppToken :: unknown token", StringComparison.Ordinal));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith("Couldn't login to chilli connect: errorCode = 1001 :: unknown token", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tracker_reports_UNDEFINED_until_a_configuration_is_parsed_then_its_variant()
    {
        using var world = new ConfigWorld();
        var loader = ConfigWorld.Loader(null);
        var properties = new Dictionary<string, object?>();
        loader.tracker.userData.Populate(properties);
        Assert.Equal(GameConfigurationUserData.UNDEFINED, properties["config"]);

        Assert.True(world.Run(loader.LoadDefaultDataAsync<ConfigData>(_ => { })));

        var stored = new GameConfigurationTracker().userData;
        Assert.Equal("Base", stored.config);
    }

    [Fact]
    public void The_backend_is_not_asked_while_the_consent_flow_says_no()
    {
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        var variants = new List<string>();
        ChilliDataLoader.mayContactBackend = () => false;
        try
        {
            Assert.True(world.Run(ConfigWorld.Loader(server.BaseUrl).LoadAsync(Deliver(variants))));
        }
        finally
        {
            ChilliDataLoader.mayContactBackend = null;
        }
        Assert.Equal(["Base"], variants);
        Assert.Empty(server.Paths);
    }

    [Fact]
    public void Clearing_the_cache_removes_all_three_keys()
    {
        using var world = new ConfigWorld();
        world.Cache("{}", "7");
        ConfigWorld.Loader(null).ClearCache();
        Assert.False(world.Store.HasKey(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG));
        Assert.False(world.Store.HasKey(ChilliDataLoader.CHILLI_CATALOG_VERSION_CONFIG));
        Assert.False(world.Store.HasKey(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG_KEY));
    }

    [Fact]
    public void Oversized_answers_and_inflated_texts_are_refused()
    {
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.Package = (200, new byte[4096]);
        var request = WebRequest.Get(new Uri(server.PackageUrl));
        request.maxResponseBytes = 1024;
        WebRequest? done = null;
        WebRequestHelper.StartWebRequest(request, r => done = r, autoDispose: false);
        world.Run(Task.Run(async () => { while (done == null) await Task.Delay(5); return true; }));
        Assert.Equal(WebRequest.Result.ProtocolError, done!.result);
        Assert.Contains("larger than 1024 bytes", done.error, StringComparison.Ordinal);
        done.Dispose();
        world.Loop.Frame(1f / 60f);
        Assert.Equal(0, WebRequestHelper.runnerCounter);

        var package = LoopbackBackend.Zip("GameConfig.json", new string(' ', 5000));
        Assert.Null(ChilliConnectGameConfigDownloader.Extract(package, "GameConfig.json", 4096, out var problem));
        Assert.Contains("larger than 4096 bytes", problem, StringComparison.Ordinal);
    }
}
