using System.Diagnostics;
using Engine.Assets;
using Engine.Loop;
using Engine.Platform;
using Game.App.Config;
using VModules.GameConfiguration;

namespace Game.Tests.App.Config;

/// <summary>A fresh loop and an in-memory key-value store; runs frames until an answer arrives.</summary>
internal sealed class ConfigWorld : IDisposable
{
    private readonly KeyValueStore m_previousStore;

    public ConfigWorld()
    {
        Loop = new GameLoop();
        m_previousStore = KeyValueStore.Default;
        Store = KeyValueStore.InMemory();
        KeyValueStore.Default = Store;
        // A boot earlier in the run gates the backend on that run's consent; these tests set their own gate.
        ChilliDataLoader.mayContactBackend = null;
    }

    public GameLoop Loop { get; }
    public KeyValueStore Store { get; }

    public static string ShippedText => Resources.LoadText("GameConfiguration/GameConfig")!;

    public static ChilliDataLoader Loader(string? baseUrl, string shippedName = "GameConfig", string key = "GameConfig_10",
        string appToken = "token-1", float deadlineSeconds = ChilliConnectSettings.DefaultBackendDeadlineSeconds, bool validated = true, TimeProvider? clock = null) =>
        new(new ChilliConnectSettings { gameConfigKey = key, backendDeadlineSeconds = deadlineSeconds }, new GeneratedFileSettings { m_configName = shippedName },
            new ConfigBackendSettings { baseUrl = baseUrl ?? "", appToken = baseUrl == null ? "" : appToken }, new GameConfigurationTracker())
        {
            useVerboseLogging = false,
            validate = validated ? ConfigValidator.Validate : _ => [],
            clock = clock ?? TimeProvider.System,
        };

    /// <summary>Steps frames until the condition holds (or 20 seconds have passed).</summary>
    public void RunUntil(Func<bool> condition) => Run(Task.Run(async () => { while (!condition()) await Task.Delay(5); return true; }));

    /// <summary>Steps frames, in real time, until the task ends.</summary>
    public T Run<T>(Task<T> task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Loop.Frame(1f / 60f);
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the loading did not end");
        return task.Result;
    }

    public void Cache(string text, string catalogVersion, string key = "GameConfig_10")
    {
        Store.SetString(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG, text);
        Store.SetString(ChilliDataLoader.CHILLI_CATALOG_VERSION_CONFIG, catalogVersion);
        Store.SetString(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG_KEY, key);
    }

    public string? Cached => Store.HasKey(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG) ? Store.GetString(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG) : null;

    public void Dispose()
    {
        Loop.Dispose();
        KeyValueStore.Default = m_previousStore;
        Store.Dispose();
    }
}

/// <summary>Small edits of the shipped configuration text.</summary>
internal static class ConfigText
{
    public static System.Text.Json.Nodes.JsonObject Shipped() =>
        System.Text.Json.Nodes.JsonNode.Parse(ConfigWorld.ShippedText)!.AsObject();

    /// <summary>The shipped configuration with another variant name, to tell the copies apart.</summary>
    public static string WithVariant(string variant)
    {
        var root = Shipped();
        root["variant"] = variant;
        return root.ToJsonString();
    }

    /// <summary>A configuration that reads and processes, but that the validator refuses: it has a section no one knows.</summary>
    public static string WithUnknownSection(string variant = "Unknown")
    {
        var root = Shipped();
        root["variant"] = variant;
        root["surpriseSection"] = new System.Text.Json.Nodes.JsonArray();
        return root.ToJsonString();
    }

    /// <summary>A configuration that reads but cannot be processed: it has no "Weak" unit settings.</summary>
    public static string WithoutWeak(string variant = "NoWeak")
    {
        var root = Shipped();
        root["variant"] = variant;
        var settings = root["unitsSettings"]!.AsArray();
        settings.RemoveAt(1);
        return root.ToJsonString();
    }
}
