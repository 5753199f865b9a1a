using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Engine.Loop;
using Engine.Platform;
using Engine.Scenes;
using Engine.Serialization;
using Game.App;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Tools.BattleRunner;

/// <summary>How a headless battle ended.</summary>
public sealed record BattleResult(PlayerId? winner, int steps, float playerKings, float opponentKings, string eventLogHash, int events, ulong poseHash)
{
    public string winnerName => winner == null ? "none" : winner == PlayerId.Player ? "left" : "right";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"winner {winnerName}\nsteps {steps}\nkings left {playerKings} right {opponentKings}\nevents {events}\nevent log {eventLogHash}\nposes {poseHash:x16}");
}

/// <summary>
/// Runs a whole battle between two stored castles without a window: the game boots with an in-memory
/// store and the shipped configuration, the castles are built and prepared as for play, and the
/// simulation steps until one side has no king left, the death wall having risen when the fight timer
/// ran out. Every battle event is written into a log whose hash shows whether two runs were the same.
/// </summary>
public sealed class HeadlessBattle : IDisposable
{
    public const float FixedStep = 0.02f;

    private readonly GameLoop m_loop;
    private readonly KeyValueStore? m_previousStore;
    private readonly KeyValueStore? m_store;
    private readonly LazyManagers m_managers = new();
    private BlocksCache? m_blocks;
    private int m_battles;

    private HeadlessBattle(GameLoop loop, KeyValueStore? previousStore, KeyValueStore? store)
    {
        m_loop = loop;
        m_previousStore = previousStore;
        m_store = store;
    }

    public LazyManagers managers => m_managers;

    /// <summary>
    /// The bullet templates of the battles run from now on; none keeps the shipped ones. The piercing
    /// selector lets the cannons fire the piercing ball.
    /// </summary>
    public PhysicalBulletSelector? bullets { get; set; }

    /// <summary>Boots the game's managers headless; raises when the configuration cannot be loaded.</summary>
    public static HeadlessBattle Boot(TimeSpan? timeout = null)
    {
        var loop = new GameLoop();
        var previous = KeyValueStore.Default;
        var store = KeyValueStore.InMemory();
        KeyValueStore.Default = store;
        var battle = new HeadlessBattle(loop, previous, store);
        var boot = GameBoot.Begin();
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        while (!boot.IsCompleted && clock.Elapsed < limit)
        {
            loop.Frame(1f / 60f);
            if (!boot.IsCompleted) Thread.Sleep(1);
        }
        if (!boot.IsCompleted || !boot.Result)
        {
            battle.Dispose();
            throw new InvalidOperationException("The game did not boot: no configuration could be loaded.");
        }
        return battle;
    }

    /// <summary>Battles over managers someone else started on that loop; the loop and the store stay theirs.</summary>
    public static HeadlessBattle Attach(GameLoop loop) => new(loop, null, null);

    /// <summary>
    /// A castle prepared for play from a pre-saved castle id of the configuration, from a file holding
    /// a stored castle as JSON or as the packed text the configuration uses, or generated from a seed.
    /// </summary>
    public BlueprintDataCastle LoadCastle(string idOrFile)
    {
        if (idOrFile.StartsWith(GeneratedPrefix, StringComparison.Ordinal)) return GenerateCastle(idOrFile);
        SerializableCastleData? stored;
        if (File.Exists(idOrFile))
        {
            string text = File.ReadAllText(idOrFile).Trim();
            if (!text.StartsWith('{')) stored = CastlesCache.TryUnpackCastleData(text);
            else if (Json.TryDeserialize<SerializableCastleData>(text, out var read, out var error)) stored = read;
            else throw new ArgumentException($"'{idOrFile}' holds no readable castle: {error}");
        }
        else
        {
            var config = m_managers.configs.config;
            var record = config.GetPresavedCastles(idOrFile)
                ?? throw new ArgumentException($"'{idOrFile}' is neither a file, {GeneratedPrefix}SEED[:STAGE] nor a pre-saved castle id; " +
                    $"the pre-saved castles are: {string.Join(", ", config.presavedCastles.Select(c => c.id))}.");
            stored = CastlesCache.TryUnpackCastleData(record.serializedData);
        }
        if (stored is not { } data) throw new ArgumentException($"'{idOrFile}' holds no readable castle.");
        var castle = new BlueprintDataCastle(m_managers, data, m_blocks ??= new BlocksCache(m_managers));
        castle.PrepareToPlay();
        return castle;
    }

    /// <summary>Names an opponent castle made by the castle generator: "generated:SEED" or "generated:SEED:STAGE".</summary>
    public const string GeneratedPrefix = "generated:";

    private static BlueprintDataCastle GenerateCastle(string spec)
    {
        var fields = spec[GeneratedPrefix.Length..].Split(':');
        if (fields.Length is < 1 or > 2
            || !int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
            || !int.TryParse(fields.Length == 2 ? fields[1] : "0", NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
            throw new ArgumentException($"'{spec}' is not {GeneratedPrefix}SEED or {GeneratedPrefix}SEED:STAGE with whole numbers.");
        return new DynamicBlocks.Generation.CastleGenerator().Generate(seed, stage, 0);
    }

    /// <summary>
    /// The unit kinds of the castle that the battle has no template for: a castle with a gadget of such a
    /// kind cannot be built, and weapons of such a kind are left out.
    /// </summary>
    public static List<UnitType> MissingTemplates(IBlueprintBuilding castle)
    {
        var missing = new List<UnitType>();
        var simulation = SimulationTemplates.Instantiate();
        try
        {
            foreach (var type in UnitTypeExtensions.GetUnits())
            {
                var group = type.GetGroup();
                if (group == UnitGroup.King) continue;
                foreach (var placed in castle.GetUnits(type) ?? [])
                {
                    bool made = group == UnitGroup.Weapon
                        ? simulation.weaponsSystem.GetTemplate(placed.Cast<IBlueprintWeapon>().blueprint) != null
                        : simulation.gadgetsSystem.GetTemplate(placed.blueprint) != null;
                    if (!made) missing.Add(type);
                    break;
                }
            }
        }
        finally
        {
            Engine.Objects.GameObject.DestroyImmediate(simulation.GameObject);
        }
        return missing;
    }

    /// <summary>The shipped castles every gadget of which can be made, the one with the most parts first.</summary>
    public List<string> BuildableShippedCastles()
    {
        var ranked = new List<(string id, int parts)>();
        foreach (var record in m_managers.configs.config.presavedCastles)
        {
            var castle = LoadCastle(record.id);
            if (MissingTemplates(castle).Any(t => t.GetGroup() == UnitGroup.Gadget)) continue;
            ranked.Add((record.id, castle.parts.Count()));
        }
        return ranked.OrderByDescending(c => c.parts).Select(c => c.id).ToList();
    }

    /// <summary>
    /// The left castle is the player's, the right one the opponent's. <paramref name="started"/> sees the
    /// simulation once it is initialised, before its first step; <paramref name="onStep"/> hears, after
    /// each fixed step, its number, its length in stopwatch ticks and the bytes it allocated.
    /// <paramref name="beforeInit"/> sees the start data and the simulation before it is initialised,
    /// so a view can subscribe to the bus before the first entity is made. <paramref name="beforeStep"/>
    /// hears each step's number before the step, where a battle controller runs its experiments.
    /// </summary>
    public BattleResult Run(IBlueprintCastle left, IBlueprintCastle right, int seed, string arenaId, int maxSteps = 30_000, Action<int>? afterStep = null,
        Action<GameplaySimulation>? started = null, Action<int, long, long>? onStep = null,
        Action<InitialSimulationData, GameplaySimulation>? beforeInit = null, Action<int>? beforeStep = null)
    {
        var log = new RecordingEventBus();
        var data = new InitialSimulationData
        {
            managers = m_managers,
            gameplayEventBus = log,
            arenaId = arenaId,
            leftCastle = left,
            rightCastle = right,
            randomSeed = seed,
            targetsMasks = TargetsMasks.all,
        };
        // Each battle in a scene of its own, so it also gets a physics world of its own, as in the game: a
        // world that held an earlier battle pairs its contacts in another order. Pooled objects an earlier
        // battle let go of are reused; they come out of the pool as new ones would.
        var previousScene = SceneManager.ActiveScene;
        var scene = SceneManager.CreateScene("HeadlessBattle" + (++m_battles).ToString(CultureInfo.InvariantCulture));
        SceneManager.SetActiveScene(scene);
        var simulation = SimulationTemplates.Instantiate();
        if (bullets != null) simulation.bulletsSystem.SetTemplates(bullets);
        try
        {
            beforeInit?.Invoke(data, simulation);
            simulation.Init(data);
            started?.Invoke(simulation);
            var kings = simulation.kingsSystem;
            PlayerId? winner = null;
            int step = 0;
            while (step < maxSteps)
            {
                step++;
                log.step = step;
                beforeStep?.Invoke(step);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                simulation.CustomFixedUpdate(FixedStep);
                long ticks = Stopwatch.GetTimestamp() - start;
                onStep?.Invoke(step, ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
                afterStep?.Invoke(step);
                float player = kings.GetPlayerHealth(PlayerId.Player), opponent = kings.GetPlayerHealth(PlayerId.Opponent);
                if (player > 0f && opponent > 0f) continue;
                if (player > 0f) winner = PlayerId.Player;
                else if (opponent > 0f) winner = PlayerId.Opponent;
                simulation.FinishFight();
                break;
            }
            return new BattleResult(winner, step, kings.GetPlayerHealth(PlayerId.Player), kings.GetPlayerHealth(PlayerId.Opponent), log.Hash(), log.count, PoseHash(simulation));
        }
        finally
        {
            Engine.Objects.GameObject.DestroyImmediate(simulation.GameObject);
            if (previousScene.IsLoaded) SceneManager.SetActiveScene(previousScene);
            var unload = SceneManager.UnloadSceneAsync(scene.Name);
            m_loop.RunUntil(() => unload.IsDone, 100);
        }
    }

    /// <summary>Every part's, king's and weapon's pose and every bullet's place, bit for bit.</summary>
    public static ulong PoseHash(GameplaySimulation simulation)
    {
        ulong hash = 14695981039346656037UL;
        void Add(float value)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(value);
            hash *= 1099511628211UL;
        }
        foreach (var part in simulation.partsSystem.entities)
        {
            Add(part.position.X);
            Add(part.position.Y);
            Add(part.body!.Rotation);
        }
        foreach (var unit in simulation.kingsSystem.entities.Cast<PhysicalUnit>().Concat(simulation.weaponsSystem.entities))
        {
            Add(unit.position.X);
            Add(unit.position.Y);
            Add(unit.body!.Rotation);
        }
        foreach (var bullet in simulation.bulletsSystem.entities)
        {
            Add(bullet.position.X);
            Add(bullet.position.Y);
        }
        return hash;
    }

    public void Dispose()
    {
        if (m_store == null) return;
        m_loop.Dispose();
        KeyValueStore.Default = m_previousStore!;
        m_store.Dispose();
    }
}

/// <summary>A battle bus that also writes every event, with its step, into a running hash.</summary>
public sealed class RecordingEventBus : GameplayEventBus
{
    private readonly IncrementalHash m_hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly StringBuilder m_line = new();
    // The log is written without making anything per event, so the bytes a step allocates are the game's own.
    private readonly Dictionary<Type, string> m_names = new();
    private readonly Dictionary<Type, FieldInfo?> m_entityFields = new();
    private readonly Dictionary<PlayerId, string> m_players = new();
    private char[] m_chars = new char[256];
    private byte[] m_bytes = new byte[1024];
    public int step;
    public int count;

    public override void Raise(GameplayEvent evt)
    {
        Write(evt);
        base.Raise(evt);
    }

    private void Write(GameplayEvent evt)
    {
        count++;
        m_line.Clear();
        var type = evt.GetType();
        m_line.Append(step).Append(' ').Append(Name(type));
        switch (evt)
        {
            case Shot shot: Entity(shot.weapon); break;
            case ShootStarted started: Entity(started.weapon); break;
            case ShootEnded ended: Entity(ended.weapon); break;
            case ShapeChanged changed: Entity(changed.part).Append(' ').Append(changed.part.shape.GetHashCode()); break;
            case ShardCreated shard: Entity(shard.part).Append(' ').Append(shard.shape.GetHashCode()); break;
            case Exploded exploded:
                m_line.Append(' ').Append(Player(exploded.playerId)).Append(' ');
                Number(exploded.position.X).Append(',');
                Number(exploded.position.Y);
                break;
            case PlayerChanged changed: Entity(changed.bullet); break;
            default:
                if (!m_entityFields.TryGetValue(type, out var field)) m_entityFields[type] = field = type.GetField("entity");
                if (field?.GetValue(evt) is PhysicalEntity entity) Entity(entity);
                break;
        }
        m_line.Append('\n');
        int length = m_line.Length;
        if (m_chars.Length < length) m_chars = new char[length * 2];
        m_line.CopyTo(0, m_chars, 0, length);
        int most = Encoding.UTF8.GetMaxByteCount(length);
        if (m_bytes.Length < most) m_bytes = new byte[most * 2];
        int bytes = Encoding.UTF8.GetBytes(m_chars, 0, length, m_bytes, 0);
        m_hash.AppendData(m_bytes, 0, bytes);
    }

    private StringBuilder Entity(PhysicalEntity entity)
    {
        var p = entity.position;
        m_line.Append(' ').Append(entity.GameObject.Name).Append(' ').Append(Player(entity.playerId)).Append(' ');
        Number(p.X).Append(',');
        return Number(p.Y);
    }

    private StringBuilder Number(float value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int written, "R", CultureInfo.InvariantCulture);
        return m_line.Append(digits[..written]);
    }

    private string Player(PlayerId id)
    {
        if (!m_players.TryGetValue(id, out var name)) m_players[id] = name = id.ToString();
        return name;
    }

    private string Name(Type type)
    {
        if (m_names.TryGetValue(type, out var name)) return name;
        name = type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(a => a.Name)) + ">" : type.Name;
        m_names[type] = name;
        return name;
    }

    public string Hash() => Convert.ToHexString(m_hash.GetCurrentHash())[..16].ToLowerInvariant();
}
