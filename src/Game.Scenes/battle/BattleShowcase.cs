using System.Numerics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle.View;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using VModules.SceneLoader;

namespace Game.Battle;

/// <summary>
/// A developer scene: two shipped castles fight to the end, drawn by the battle view. The left castle
/// is the player's, the right one the opponent's. The fight's clock is cut to twenty seconds so the death
/// wall rises; until then the battle is the same as a headless one of the same castles and seed.
/// </summary>
public sealed class BattleShowcase : Component
{
    public const string SceneName = "BattleShowcase";
    public const int DefaultSeed = 1;
    public const string Arena = "Meadow";
    private const float FixedStep = 0.02f;
    /// <summary>
    /// Steps fought fast, a few a frame, before the battle runs at its pace: the fight is under way when
    /// it settles in. Under the fixed clock the lead and the ranking before it take about 80 frames, and
    /// this many steps bring the battle to where a lead of 150 done in the first frame had it by then.
    /// </summary>
    public const int LeadSteps = 218;

    /// <summary>
    /// The same fight further on, between two small castles with a cannon and a mortar each, caught while
    /// their barrels aim and broken parts fly: a moment a repeatable run shows the same every time.
    /// </summary>
    public const string MidBattleSceneName = "MidBattleShowcase";
    // 140 steps done in the first frame, caught up for the frames a lead of three steps a frame takes.
    private const int MidBattleLeadSteps = 195;
    private static readonly (string left, string right) s_midBattleCastles = ("Castle3", "Castle7");
    /// <summary>
    /// The fight's clock runs out after this many steps: the shipped fight lasts longer than the largest
    /// castles take to fall, and the showcase is to show the death wall too.
    /// </summary>
    public const int DeathWallStep = 1000;
    /// <summary>Steps the battle goes on after a side lost its last king, so the debris settles.</summary>
    public const int AfterSteps = 250;

    /// <summary>The castles to fight (pre-saved ids); none picks the two largest shipped ones.</summary>
    public static (string left, string right)? castles { get; set; }
    public static int seed { get; set; } = DefaultSeed;

    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private Camera? m_camera;
    private GameplayCameraController? m_cameraController;
    private GameplaySimulation? m_simulation;
    private GameplayView? m_view;
    private int m_steps;
    private int m_stepsAfterEnd = -1;
    private CastleRanking? m_ranking;
    private (string left, string right)? m_ranked;
    /// <summary>What the camera draws, kept aside while the frame that makes the battle shows only the sky.</summary>
    private int? m_shownLayers;
    private int m_leadStepsLeft = -1;
    private int m_leadSteps = LeadSteps;
    private (string left, string right)? m_castles;

    /// <summary>
    /// Time one frame of the start may take: the ranking of the shipped castles and the lead steps are
    /// spread over frames so the window never stalls on them.
    /// </summary>
    private const double StartBudgetMs = 30;

    /// <summary>
    /// Under a clock that follows the frames the start is spread by work, not time: this many shipped
    /// castles ranked a frame (each 5–8 ms)...
    /// </summary>
    private const int RankedPerFrame = 4;

    /// <summary>...and this many lead steps fought a frame (one of the two largest castles costs 10–15 ms).</summary>
    public static int leadStepsPerFrame { get; set; } = 3;

    public GameplaySimulation? simulation => m_simulation;
    public GameplayView? view => m_view;
    public int steps => m_steps;
    public bool isOver => m_stepsAfterEnd >= 0;
    public string? error { get; private set; }

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static void DefineMidBattle() => SceneManager.Define(MidBattleSceneName, _ =>
    {
        var showcase = Build();
        showcase.m_castles = s_midBattleCastles;
        showcase.m_leadSteps = MidBattleLeadSteps;
    });

    public static BattleShowcase Build()
    {
        var camera = BattleSceneCamera.Create();
        var showcase = new GameObject(SceneName).AddComponent<BattleShowcase>();
        showcase.m_camera = camera;
        showcase.m_cameraController = BattleCameraRig.Build(camera);
        showcase.m_castles = castles;
        BattleDebugOverlay.Attach(showcase.Transform, () => showcase.m_simulation);
        return showcase;
    }

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: true);

    protected override void FixedUpdate()
    {
        if (m_simulation == null || m_leadStepsLeft > 0) return;
        Step();
    }

    protected override void Update()
    {
        if (m_simulation == null && error == null && m_managersLoaded && m_managers.dependencies.isReady)
        {
            // The battle's making is a frame's work of its own, after the ranking's and before the lead's.
            Start(m_castles);
            return;
        }
        if (m_view == null) return;
        if (m_shownLayers is { } layers)
        {
            // The castles' first drawing is this frame's work; the lead goes on in the next.
            m_camera!.CullingMask = layers;
            m_shownLayers = null;
            return;
        }
        if (m_leadStepsLeft > 0) Lead();
        else m_view.CustomUpdate(Engine.Loop.Time.DeltaTime);
    }

    /// <summary>Ranks the shipped castles a few at a time, then, a frame later, begins the battle of the two largest.</summary>
    private void Start((string left, string right)? chosen)
    {
        if ((chosen ?? m_ranked) is { } pair) { Begin(pair.left, pair.right); return; }
        try
        {
            m_ranking ??= new CastleRanking(m_managers);
            var budget = new FrameBudget(RankedPerFrame);
            int ranked = 0;
            while (!m_ranking.Step())
                if (budget.Spent(++ranked)) return;
            m_ranked = m_ranking.Result();
            m_ranking.Dispose();
            m_ranking = null;
        }
        catch (InvalidOperationException e)
        {
            m_ranking?.Dispose();
            m_ranking = null;
            error = e.Message;
            Log.Error("The battle showcase cannot start: " + e.Message);
        }
    }

    /// <summary>The lead steps of this frame: as many as fit in the frame's budget, each followed by a view update.</summary>
    private void Lead()
    {
        var budget = new FrameBudget(leadStepsPerFrame);
        int done = 0;
        do
        {
            Step();
            m_view!.CustomUpdate(FixedStep);
            m_leadStepsLeft--;
        }
        while (m_leadStepsLeft > 0 && !budget.Spent(++done));
    }

    /// <summary>
    /// What one frame of the start may do. On the platform's clock, what fits in <see cref="StartBudgetMs"/>.
    /// A clock that follows the frames stands still within a frame, so there it is a fixed amount of work:
    /// the same frame then shows the same moment of the battle on any machine.
    /// </summary>
    private readonly struct FrameBudget(int work)
    {
        private readonly double m_start = WallClock.MonotonicSeconds;

        public bool Spent(int done) => WallClock.FollowsFrames ? done >= work : (WallClock.MonotonicSeconds - m_start) * 1000 > StartBudgetMs;
    }

    private void Begin(string leftId, string rightId)
    {
        try
        {
            var blocks = new BlocksCache(m_managers);
            var data = new InitialSimulationData
            {
                managers = m_managers,
                arenaId = Arena,
                leftCastle = LoadCastle(m_managers, blocks, leftId),
                rightCastle = LoadCastle(m_managers, blocks, rightId),
                randomSeed = seed,
                targetsMasks = TargetsMasks.all,
            };
            m_simulation = SimulationTemplates.Instantiate();
            m_view = BattleViewTemplates.Instantiate();
            m_view.Init(data, m_simulation);
            m_cameraController?.Init(data.gameplayEventBus, m_view);
            m_simulation.Init(data);
            m_cameraController?.ApplyDefaultRect();
            m_cameraController?.StartAnimations();
            Log.Info($"Battle: {leftId} against {rightId}, seed {seed}.");
            m_view.CustomUpdate(0f);
            m_leadStepsLeft = m_leadSteps;
            if (m_camera != null)
            {
                m_shownLayers = m_camera.CullingMask;
                m_camera.CullingMask = 0;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            Log.Error("The battle showcase cannot start: " + e.Message);
        }
    }

    private void Step()
    {
        var simulation = m_simulation!;
        if (m_stepsAfterEnd >= AfterSteps) return;
        if (m_steps == DeathWallStep) simulation.timerSystem.ForcedExpire();
        simulation.CustomFixedUpdate(FixedStep);
        m_steps++;
        if (m_stepsAfterEnd >= 0)
        {
            m_stepsAfterEnd++;
            return;
        }
        var kings = simulation.kingsSystem;
        float player = kings.GetPlayerHealth(PlayerId.Player), opponent = kings.GetPlayerHealth(PlayerId.Opponent);
        if (player > 0f && opponent > 0f) return;
        // Ended as a battle ends in the game: the loser's castle falls (both kings down in one step is
        // the left castle's win) and what the winner has left stays, even the blocks the death wall was
        // still to burn.
        var loser = opponent <= 0f ? PlayerId.Opponent : PlayerId.Player;
        simulation.FinishFight();
        simulation.DestroyCastle(loser);
        simulation.SetImmortal(loser == PlayerId.Opponent ? PlayerId.Player : PlayerId.Opponent);
        m_stepsAfterEnd = 0;
        Log.Info($"Battle over after {m_steps} steps: {(loser == PlayerId.Opponent ? "the left castle" : "the right castle")} won.");
    }


    /// <summary>
    /// The ids of the castles the shipped configuration holds, in its order, read without starting the
    /// game so a command line can be checked before anything opens; empty when the file cannot be read.
    /// </summary>
    public static IReadOnlyList<string> ShippedCastleIds()
    {
        if (Engine.Assets.Resources.LoadText("GameConfiguration/GameConfig.json") is not { } text) return [];
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            if (!document.RootElement.TryGetProperty("presavedCastles", out var list) || list.ValueKind != System.Text.Json.JsonValueKind.Array) return [];
            var ids = new List<string>();
            foreach (var record in list.EnumerateArray())
                if (record.ValueKind == System.Text.Json.JsonValueKind.Object && record.TryGetProperty("id", out var id)
                    && id.ValueKind == System.Text.Json.JsonValueKind.String && id.GetString() is { Length: > 0 } name)
                    ids.Add(name);
            return ids;
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }

    /// <summary>The shipped castles' ids, the one with the most parts first, leaving out those with a gadget the battle cannot make.</summary>
    public static (string, string) LargestShippedCastles(LazyManagers managers)
    {
        using var ranking = new CastleRanking(managers);
        while (!ranking.Step()) { }
        return ranking.Result();
    }

    /// <summary>The shipped castles ranked by their parts, one castle a step.</summary>
    private sealed class CastleRanking : IDisposable
    {
        private readonly LazyManagers m_managers;
        private readonly BlocksCache m_blocks;
        private readonly GameplaySimulation m_probe = SimulationTemplates.Instantiate();
        private readonly List<(string id, int parts)> m_ranked = new();
        private int m_next;

        public CastleRanking(LazyManagers managers)
        {
            m_managers = managers;
            m_blocks = new BlocksCache(managers);
        }

        /// <summary>Looks at the next castle; true once every castle is looked at.</summary>
        public bool Step()
        {
            var records = m_managers.configs.config.presavedCastles;
            if (m_next >= records.Length) return true;
            var record = records[m_next++];
            BlueprintDataCastle castle;
            try { castle = LoadCastle(m_managers, m_blocks, record.id); }
            catch (ArgumentException) { return m_next >= records.Length; }
            bool buildable = true;
            foreach (var type in UnitTypeExtensions.GetUnits())
            {
                if (type.GetGroup() != UnitGroup.Gadget) continue;
                foreach (var placed in castle.GetUnits(type) ?? [])
                    if (m_probe.gadgetsSystem.GetTemplate(placed.blueprint) == null) buildable = false;
            }
            if (buildable) m_ranked.Add((record.id, castle.parts.Count()));
            return m_next >= records.Length;
        }

        public (string, string) Result()
        {
            if (m_ranked.Count < 2) throw new InvalidOperationException("Fewer than two shipped castles can fight.");
            var order = m_ranked.OrderByDescending(c => c.parts).ToList();
            return (order[0].id, order[1].id);
        }

        public void Dispose()
        {
            if (!m_probe.IsDestroyed) GameObject.DestroyImmediate(m_probe.GameObject);
        }
    }

    public static BlueprintDataCastle LoadCastle(LazyManagers managers, BlocksCache blocks, string id)
    {
        var config = managers.configs.config;
        var record = config.GetPresavedCastles(id)
            ?? throw new ArgumentException($"There is no shipped castle '{id}'; the shipped castles are: {string.Join(", ", config.presavedCastles.Select(c => c.id))}.");
        var stored = CastlesCache.TryUnpackCastleData(record.serializedData)
            ?? throw new ArgumentException($"The shipped castle '{id}' cannot be read.");
        var castle = new BlueprintDataCastle(managers, stored, blocks);
        castle.PrepareToPlay();
        return castle;
    }
}
