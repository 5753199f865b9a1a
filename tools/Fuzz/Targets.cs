using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using DynamicBlocks.Serialization;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Config;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using TextUtils;
using Tools.BattleRunner;
using VModules.GameConfiguration;
using VModules.ObjectManager;
using Game.App.Profile;
using Game.Tests.App.Config;

namespace Tools.Fuzz;

/// <summary>An input the game accepted and then could not use.</summary>
public sealed class AcceptedButFailed(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Something the store held was neither read nor kept.</summary>
public sealed class DataLost(string message) : Exception(message);

/// <summary>What one kind of input goes through: the real readers, then whatever uses what they accepted.</summary>
public abstract class FuzzTarget
{
    public abstract string kind { get; }

    /// <summary>The undamaged inputs a case starts from.</summary>
    public abstract IReadOnlyList<string> originals { get; }

    /// <summary>
    /// True when the game accepted the input (and then used it without fault), false when it refused it
    /// as it should. An exception is a fault: <see cref="AcceptedButFailed"/> when the input was
    /// accepted first, anything else escaped the readers.
    /// </summary>
    public abstract bool Run(string input, int caseSeed);

    /// <summary>A battle of a few steps; whatever it throws is a fault of the accepted castle.</summary>
    protected static void Fight(HeadlessBattle battle, IBlueprintCastle left, IBlueprintCastle right, int seed, int steps)
    {
        try
        {
            battle.Run(left, right, seed, "Meadow", steps);
        }
        catch (Exception ex)
        {
            throw new AcceptedButFailed($"the battle failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }
}

/// <summary>Shared by the castle and block kinds: one boot over the shipped configuration, and a shipped opponent.</summary>
public sealed class BattleBench : IDisposable
{
    private readonly GameStart m_start;
    public readonly HeadlessBattle battle;
    public LazyManagers managers => battle.managers;
    public ConfigData config => managers.configs.config;
    public readonly int steps;

    public BattleBench(int steps)
    {
        this.steps = steps;
        m_start = GameStart.Begin(_ => { });
        if (!m_start.loaded) throw new InvalidOperationException("the game did not start on the shipped configuration");
        battle = m_start.Battle();
    }

    public IReadOnlyList<string> CastleTexts() => config.presavedCastles.Select(c => Zipper.ZippedBase64ToAscii(c.serializedData)).ToList();

    /// <summary>An opponent of its own for every battle, so nothing a damaged castle did carries over.</summary>
    public BlueprintDataCastle Opponent() => battle.LoadCastle(config.presavedCastles[0].id);

    public void Dispose()
    {
        battle.Dispose();
        m_start.Dispose();
    }
}

/// <summary>Stored castles: the packed text of the configuration, read, built, prepared and fought with.</summary>
public sealed class CastleTarget(BattleBench bench) : FuzzTarget
{
    private readonly IReadOnlyList<string> m_originals = bench.CastleTexts();
    public override string kind => "castle";
    public override IReadOnlyList<string> originals => m_originals;

    public override bool Run(string input, int caseSeed)
    {
        // Mostly the damage is to the JSON, packed as the configuration stores it; now and then to the packed text itself.
        string packed = Pack(input);
        if (caseSeed % 5 == 0 && Environment.GetEnvironmentVariable("FUZZ_ORIGINALS") != "1") packed = Mutator.Mutate(packed, new Random(caseSeed)).text;
        var (_, castle) = CastlesCache.TryUnpackCastleUnpackAndGeneratePair(bench.managers, packed, new BlocksCache(bench.managers));
        if (castle == null) return false;
        Fight(bench.battle, castle, bench.Opponent(), caseSeed, bench.steps);
        return true;
    }

    /// <summary>The packed form of a castle text: 7-bit ASCII, raw deflate, base64.</summary>
    public static string Pack(string json)
    {
        var ascii = new string(json.Select(c => c < 128 ? c : '?').ToArray());
        return Convert.ToBase64String(Zipper.AsciiToZippedBytes(ascii, CompressionLevel.Fastest));
    }
}

/// <summary>Stored blocks: read as the block cache reads them, built, then placed into a shipped castle that fights.</summary>
public sealed class BlockTarget(BattleBench bench) : FuzzTarget
{
    private readonly IReadOnlyList<string> m_originals = bench.config.presavedBlocks.Select(b => b.serializedData).ToList();
    public override string kind => "block";
    public override IReadOnlyList<string> originals => m_originals;

    public override bool Run(string input, int caseSeed)
    {
        var cache = new BlocksCache(bench.managers);
        if (!BlocksCache.TryReadStoredBlock(input, out var block, out var error) || !cache.TryGetDynamic(block!, out _, out error))
        {
            Log.Info("refused: " + error);
            return false;
        }
        // Accepted: it stands in for the first block of a shipped castle, and the castle fights.
        var shipped = CastlesCache.TryUnpackCastleData(bench.config.presavedCastles[0].serializedData)!.Value;
        var records = shipped.blocks!;
        var record = records[0];
        record.serializedBlock = block;
        record.blockId = block!.uuid;
        record.hasSerializedBlock = true;
        records[0] = record;
        BlueprintDataCastle castle;
        try
        {
            castle = new BlueprintDataCastle(bench.managers, shipped, cache);
            castle.PrepareToPlay();
        }
        catch (Exception ex)
        {
            throw new AcceptedButFailed($"a castle with the block could not be built: {ex.GetType().Name}: {ex.Message}", ex);
        }
        Fight(bench.battle, castle, bench.Opponent(), caseSeed, bench.steps);
        return true;
    }
}

/// <summary>
/// The shipped configuration: the validator, and, for a text it passes, a start on it (from the
/// cache, as a downloaded one is used) and a short battle of its first castles.
/// </summary>
public sealed class ConfigTarget(string shipped, int steps) : FuzzTarget
{
    public override string kind => "config";
    public override IReadOnlyList<string> originals { get; } = [shipped];

    public override bool Run(string input, int caseSeed)
    {
        if (ConfigValidator.Validate(input).Count > 0) return false;
        using var start = GameStart.Begin(store => store.SetString(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG, input));
        if (!start.loaded) throw new AcceptedButFailed("the validator passed the configuration, but the game could not start on it");
        if (!start.store.HasKey(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG)
            || start.managers.configs.config.variant != JsonNode.Parse(input)!["variant"]!.GetValue<string>())
            throw new AcceptedButFailed("the validator passed the configuration, but the game refused it and started on another one");
        using var battle = start.Battle();
        var castles = start.managers.configs.config.presavedCastles;
        var left = battle.LoadCastle(castles[0].id);
        var right = battle.LoadCastle(castles[^1].id);
        Fight(battle, left, right, caseSeed, steps);
        return true;
    }
}

/// <summary>
/// Stored profiles: the game starts on the store holding it, and the player's castle is built and
/// fights. Some cases store the input as a value of another kind (a blob, a real, an integer past 32
/// bits, a text with NUL characters) or as a newer build's document (a higher version and sections
/// and keys this build does not know): nothing of it may be lost.
/// </summary>
public sealed class ProfileTarget(string profile, int steps) : FuzzTarget
{
    public const string ProfileKey = "ProfileData";
    public override string kind => "profile";
    public override IReadOnlyList<string> originals { get; } = [profile];

    /// <summary>How a case stores its input; the plain text is the most common.</summary>
    public enum StoredForm { Text, Blob, Real, LargeInteger, TextWithNul, NewerBuild }

    public static StoredForm FormOf(int caseSeed) => (Math.Abs(caseSeed % 12)) switch
    {
        0 => StoredForm.Blob,
        1 => StoredForm.Real,
        2 => StoredForm.LargeInteger,
        3 => StoredForm.TextWithNul,
        4 or 5 => StoredForm.NewerBuild,
        _ => StoredForm.Text,
    };

    public override bool Run(string input, int caseSeed)
    {
        var form = FormOf(caseSeed);
        var value = Store(input, form, caseSeed);
        using var start = GameStart.Begin(store => store.SetStoredValue(ProfileKey, value));
        if (!start.loaded) throw new AcceptedButFailed("the game could not start over a damaged profile");
        var managers = start.managers;
        _ = managers.blocks.playerBlocks.Count();
        var stored = managers.profile.castle.singleEditableCastle;
        // Accepted when the profile was not kept aside as unreadable; parts of it may still have been.
        bool accepted = !start.store.HasKey(PlayerProfileAside);
        if (!accepted && !KeptAside(start.store, value))
            throw new DataLost($"the stored profile ({value}) was not kept aside as it was");
        if (accepted && form != StoredForm.Text && form != StoredForm.NewerBuild)
            throw new DataLost($"the stored profile ({value}) was taken for a document");
        if (accepted && form == StoredForm.NewerBuild) CheckNewerKept(managers, start.store, value);
        using var battle = start.Battle();
        BlueprintDataCastle castle;
        try
        {
            castle = new BlueprintDataCastle(managers, stored);
            castle.PrepareToPlay();
        }
        catch (CastleTooLargeException)
        {
            // Refused as it should be, before anything of it was built; the profile keeps it.
            return false;
        }
        catch (Exception ex)
        {
            throw new AcceptedButFailed($"the player's castle could not be built: {ex.GetType().Name}: {ex.Message}", ex);
        }
        if (castle.manualBlocksCount > 0) Fight(battle, castle, battle.LoadCastle(managers.configs.config.presavedCastles[0].id), caseSeed, steps);
        return accepted;
    }

    private const string FutureSection = "fuzzFutureSection";
    private const string FutureKey = "fuzzFutureKey";

    private static StoredValue Store(string input, StoredForm form, int caseSeed)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(input);
        return form switch
        {
            StoredForm.Blob => StoredValue.BlobOf(bytes),
            StoredForm.Real => StoredValue.Of(caseSeed / 7.0),
            StoredForm.LargeInteger => StoredValue.Of(caseSeed >= 0 ? int.MaxValue + 1L + caseSeed : int.MinValue - 1L + caseSeed),
            StoredForm.TextWithNul => StoredValue.Of(input.Insert(Math.Abs(caseSeed % (input.Length + 1)), "\0")),
            StoredForm.NewerBuild => StoredValue.Of(Newer(input, caseSeed) ?? input),
            _ => StoredValue.Of(input),
        };
    }

    /// <summary>The input as a newer build would store it; null when it is no JSON object to add to.</summary>
    private static string? Newer(string input, int caseSeed)
    {
        JsonObject? document;
        try { document = JsonNode.Parse(input) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
        catch (ArgumentException) { return null; }
        if (document == null) return null;
        document["profileVersion"] = "2.0.0";
        document[FutureSection] = new JsonObject { ["seed"] = caseSeed, ["items"] = new JsonArray(1, "two", null) };
        if (document["settings"] is JsonObject settings) settings[FutureKey] = caseSeed;
        try { return document.ToJsonString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static bool KeptAside(KeyValueStore store, StoredValue value)
    {
        string key = PlayerProfileAside;
        for (int n = 2; store.TryGetStoredValue(key, out var kept); n++)
        {
            if (kept.Equals(value)) return true;
            key = PlayerProfileAside + "_" + n;
        }
        return false;
    }

    // What a newer build wrote comes back in the next write, with its version.
    private static void CheckNewerKept(LazyManagers managers, KeyValueStore store, StoredValue value)
    {
        if (!value.TryGetText(out string? original)) return;
        JsonObject? before;
        try { before = JsonNode.Parse(original) as JsonObject; }
        catch (System.Text.Json.JsonException) { return; }
        if (before?[FutureSection] is null) return;
        managers.profile.SaveData();
        managers.profile.SaveDataImmediately();
        var written = JsonNode.Parse(store.GetString(ProfileKey))!.AsObject();
        if (!JsonNode.DeepEquals(before[FutureSection], written[FutureSection]))
            throw new DataLost("a section a newer build wrote did not come back unchanged when the profile was written");
        if (before["settings"] is JsonObject { } settings && settings[FutureKey] is not null
            && !(written["settings"] is JsonObject writtenSettings && JsonNode.DeepEquals(settings[FutureKey], writtenSettings[FutureKey])))
            throw new DataLost("a key a newer build wrote into a section did not come back when the profile was written");
        if ((string?)written["profileVersion"] != "2.0.0")
            throw new DataLost($"a newer build's profile was written back as version {(string?)written["profileVersion"]}");
    }

    private const string PlayerProfileAside = Game.App.Profile.PlayerProfileManager.UnreadableProfileKey;

    /// <summary>A player's profile with blocks and a castle: the game starts fresh, gets a shipped castle, and quits.</summary>
    public static string Make()
    {
        using var start = GameStart.Begin(_ => { });
        if (!start.loaded) throw new InvalidOperationException("the game did not start on the shipped configuration");
        var managers = start.managers;
        managers.castles.AddCastleToPlayer(managers.configs.config.presavedCastles[0].id);
        managers.profile.SaveDataImmediately();
        return start.store.GetString(ProfileKey);
    }
}

/// <summary>
/// Backend answers: the loader logs in, looks up and downloads from a loopback backend whose login,
/// catalog or package answer is damaged; it must end, in time, with a configuration the validator passes.
/// </summary>
public sealed class BackendTarget : FuzzTarget
{
    private readonly string m_config;
    private readonly IReadOnlyList<string> m_originals;

    public BackendTarget(string config)
    {
        m_config = config;
        m_originals =
        [
            """{"playerId":"player-1","catalogVersion":"7","accessToken":"access-1"}""",
            """{"items":[{"key":"GameConfig_10","packages":[{"url":"PACKAGE","files":["GameConfig.json"]}]}]}""",
            config,
        ];
    }

    public override string kind => "backend";
    public override IReadOnlyList<string> originals => m_originals;

    public override bool Run(string input, int caseSeed)
    {
        using var server = new LoopbackBackend();
        // Which answer is damaged follows from the case; the others stay sound.
        int which = Math.Abs(caseSeed) % 3;
        server.Login = (200, which == 0 ? input : m_originals[0]);
        string catalog = (which == 1 ? input : m_originals[1]).Replace("PACKAGE", server.PackageUrl, StringComparison.Ordinal);
        server.Catalog = _ => (200, catalog);
        server.Package = (200, LoopbackBackend.Zip("GameConfig.json", which == 2 ? input : m_config));
        if (which == 2 && caseSeed % 4 == 0) server.Package = (200, Encoding.UTF8.GetBytes(input));

        using var loop = new GameLoop();
        var previous = KeyValueStore.Default;
        using var store = KeyValueStore.InMemory();
        KeyValueStore.Default = store;
        try
        {
            var loader = new ChilliDataLoader(ChilliConnectSettings.LoadShipped(), new GeneratedFileSettings(),
                new ConfigBackendSettings { baseUrl = server.BaseUrl, appToken = "fuzz-token" }, new GameConfigurationTracker());
            string? delivered = null;
            var task = loader.LoadAsync<ConfigData>(data =>
            {
                _ = new ProcessedConfig(null, data);
                delivered = data.variant;
            });
            var clock = Stopwatch.StartNew();
            while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                loop.Frame(1f / 60f);
                if (!task.IsCompleted) Thread.Sleep(1);
            }
            if (!task.IsCompleted) throw new TimeoutException("the loader did not finish within a minute");
            if (!task.Result) throw new AcceptedButFailed("no configuration was delivered, though the shipped copy is sound");
            // What the loader cached is what the next start uses: it must pass the validator.
            if (store.HasKey(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG))
            {
                var problems = ConfigValidator.Validate(store.GetString(ChilliDataLoader.CHILLI_CACHED_GAME_CONFIG));
                if (problems.Count > 0) throw new AcceptedButFailed("the loader cached a configuration the validator refuses: " + problems[0]);
                return true;
            }
            return false;
        }
        finally
        {
            KeyValueStore.Default = previous;
        }
    }
}

/// <summary>
/// The managers' start as the game makes it, over an in-memory store prepared by the caller, stepped
/// until the configuration and the profile are loaded or the loading failed.
/// </summary>
public sealed class GameStart : IDisposable
{
    private readonly KeyValueStore m_previous;
    public readonly KeyValueStore store;
    public readonly GameLoop loop;
    public readonly LazyManagers managers = new();
    public bool loaded { get; private set; }

    private GameStart(Action<KeyValueStore> prepare)
    {
        m_previous = KeyValueStore.Default;
        store = KeyValueStore.InMemory();
        prepare(store);
        KeyValueStore.Default = store;
        loop = new GameLoop();
        Application.Reset();
        InstanceLocator.Reset();
        MigrationManager.services = null;
        ManagersLocator.BeforeLoad();
        ManagersLocator.ForcedCreate<DependenciesManager>();
        var configs = managers.configs;
        var clock = Stopwatch.StartNew();
        while (!configs.configLoaded && !configs.loadFailed && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            loop.Frame(1f / 60f);
            if (!configs.configLoaded) Thread.Sleep(0);
        }
        loaded = configs.configLoaded;
    }

    public static GameStart Begin(Action<KeyValueStore> prepare) => new(prepare);

    /// <summary>A battle runner over these managers.</summary>
    public HeadlessBattle Battle() => HeadlessBattle.Attach(loop);

    public void Dispose()
    {
        loop.Dispose();
        KeyValueStore.Default = m_previous;
        store.Dispose();
    }
}
