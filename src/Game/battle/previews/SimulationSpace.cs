using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Game.App.Managers;
using Game.Battle.View;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Tokens;

namespace GameplayToUi;

/// <summary>
/// Slots of a preview space: the lowest free slot is taken first, and every object gets a group id of
/// its own that is never handed out again, so a slot reused by a new object never mixes its visuals
/// with the old one's.
/// </summary>
public sealed class PreviewSlots
{
    private readonly List<bool> m_occupied = new();
    private int m_lastGroupId = -1;

    public int slotCount => m_occupied.Count;
    public int occupiedCount => m_occupied.Count(o => o);

    public (int slot, int groupId) Take()
    {
        int slot = m_occupied.IndexOf(false);
        if (slot < 0)
        {
            slot = m_occupied.Count;
            m_occupied.Add(true);
        }
        else m_occupied[slot] = true;
        return (slot, ++m_lastGroupId);
    }

    public void Free(int slot)
    {
        if (slot >= 0 && slot < m_occupied.Count) m_occupied[slot] = false;
    }
}

/// <summary>
/// A region of the hidden preview world with a battle simulation and its visuals but no battle: each
/// castle or block pictured is built once into a slot of its own and dropped some time after the last
/// picture let it go.
/// </summary>
public sealed class SimulationSpace : Component
{
    public abstract class SimulationObjectToken : Token
    {
        protected SimulationObjectToken(Action<Token>? onTokenRelease) : base(onTokenRelease) { }
        public abstract Rect? aabb { get; }
        public abstract SimulationSpace? space { get; }
        public abstract PhysicalCastle? castle { get; }
        public virtual void OnBeforeObjectRender() { }
        public virtual void OnAfterObjectRender() { }
    }

    public sealed class SimulationObjectData : ITemporaryData
    {
        private readonly PhysicalCastle? m_castle;
        public readonly int slot;
        public readonly int objectsGroupId;
        public readonly Rect? fixedAabb;
        private Action<SimulationObjectData>? m_onDispose;

        public SimulationObjectData(PhysicalCastle? castle, int slot, int objectsGroupId, Rect? fixedAabb, Action<SimulationObjectData> onDispose)
        {
            m_castle = castle;
            this.slot = slot;
            this.objectsGroupId = objectsGroupId;
            this.fixedAabb = fixedAabb;
            m_onDispose = onDispose;
        }

        public PhysicalCastle? castle => m_castle is { IsDestroyed: false } ? m_castle : null;
        public bool isDisposed => m_onDispose == null;
        public void OnCreateTokens() { }
        public void OnRemoveTokens() { }

        public void Dispose()
        {
            var onDispose = m_onDispose;
            m_onDispose = null;
            onDispose?.Invoke(this);
        }

        public override string ToString() => $"slot: {slot}, groupId: {objectsGroupId}, disposed: {isDisposed}";
    }

    private sealed class InnerSimulationObjectToken(SimulationSpace owner, SimulationObjectData data, Action<Token> onRelease)
        : SimulationObjectToken(onRelease)
    {
        private Rect? m_cachedAabb;

        public override Rect? aabb
        {
            get
            {
                if (data.fixedAabb is { } fixedFrame) return m_cachedAabb = fixedFrame;
                // An object whose visuals are not there yet is asked again next time.
                return m_cachedAabb ??= owner.GetGroupAabb(data.objectsGroupId);
            }
        }

        public override SimulationSpace? space => owner;
        public override PhysicalCastle? castle => data.castle;
    }

    private sealed class TokenFactory(SimulationSpace space) : ITokenFactory<SimulationObjectToken, SimulationObjectData>
    {
        public SimulationObjectToken Create(SimulationObjectData data, Action<Token> onTokenRelease) =>
            new InnerSimulationObjectToken(space, data, onTokenRelease);
    }

    private bool m_isWorkshopEditor;
    private SimulationMode m_simulationMode;
    private string m_arenaId = "";
    private GameplaySimulation? m_simulation;
    private GameplayView? m_view;
    private Vector2 m_elementsPositionOffset = new(60f, 0f);
    private float m_updateTokensInterval = 1f;
    private TemporaryTokensStorageConfig m_storageConfig = new() { shortExpiredDataCapacity = 16, shortTermTimer = 5f, longTermTimer = 60f };
    private int m_objectsBound = 128;
    private readonly PreviewSlots m_slots = new();
    private TemporaryTokensStorage<SimulationObjectToken, SimulationObjectKey, SimulationObjectData>? m_simulatedObjects;
    private float m_sinceExpiry;

    public bool isWorkshopEditor => m_isWorkshopEditor;
    public SimulationMode simulationMode => m_simulationMode;
    public string arena => m_arenaId;
    public GameplaySimulation? simulation => m_simulation;
    public GameplayView? view => m_view;
    public PreviewSlots slots => m_slots;
    /// <summary>
    /// How many objects the space keeps before a new one makes room by dropping idle objects, the
    /// least recently pictured first. Every request is still served: objects a picture holds stay.
    /// </summary>
    public int objectsBound { get => m_objectsBound; set => m_objectsBound = Math.Max(1, value); }
    public int objectsCount => m_simulatedObjects?.count ?? 0;

    /// <summary>Sets what a template would carry; called before <see cref="Init"/>.</summary>
    public void Configure(SimulationMode mode, bool isWorkshopEditor, string arenaId, Vector2 elementsOffset,
        float updateTokensInterval, TemporaryTokensStorageConfig storageConfig)
    {
        m_simulationMode = mode;
        m_isWorkshopEditor = isWorkshopEditor;
        m_arenaId = arenaId;
        m_elementsPositionOffset = elementsOffset;
        m_updateTokensInterval = updateTokensInterval;
        m_storageConfig = storageConfig;
    }

    public void Init(LazyManagers managers)
    {
        m_simulatedObjects = new(new TokenFactory(this), m_storageConfig);
        var mode = m_simulationMode switch
        {
            SimulationMode.Physical => GameplaySimulationMode.Physical,
            SimulationMode.Animated => GameplaySimulationMode.Updateable,
            _ => GameplaySimulationMode.Static,
        };
        // The physics the spaces share is stepped by the manager, once per fixed step.
        m_simulation = SimulationTemplates.Instantiate(Transform, mode, outerPhysicsUpdater: true);
        m_view = BattleViewTemplates.Instantiate(Transform);
        m_view.isWorkshopEditor = m_isWorkshopEditor;
        // A picture is no fight: its visuals never take up what only a battle shows (gameplay areas,
        // the last king's pause, the ultimate's charge).
        m_view.visualizationMode = m_simulationMode == SimulationMode.Static ? GameplayVisualizationMode.Static : GameplayVisualizationMode.Updateable;
        var data = new InitialSimulationData
        {
            managers = managers,
            gameplayEventBus = new GameplayEventBus(),
            arenaId = m_arenaId,
            randomSeed = 0,
            fightType = FightType.Gameplay,
        };
        m_view.Init(data, m_simulation);
        m_simulation.Init(data);
        // The arena's ground stays for physical pictures; its sky and sea would fill every picture.
        m_view.arenasView?.GameObject.SetActive(false);
    }

    public SimulationObjectToken? RequestSimulationToken(SimulationObjectKey key)
    {
        var store = m_simulatedObjects ?? throw new InvalidOperationException("The simulation space is not initialised.");
        if (store.TryGetValue(key, out var token, out _)) return token;
        store.TrimIdle(m_objectsBound - 1);
        var (slot, groupId) = m_slots.Take();
        var origin = Transform.Position;
        var anchor = new Vector2(origin.X, origin.Y) + m_elementsPositionOffset * slot;
        var castle = m_simulation!.castlesSystem.CreateCastle(key.blueprint, new Identificator(key.playerId, groupId), anchor,
            key.direction == Direction.Inversed ? -1 : 1, (int)key.rotation);
        var fixedFrame = key.fixedAabb ? castle?.gridRect : null;
        return store.Add(key, new SimulationObjectData(castle, slot, groupId, fixedFrame, OnObjectDisposed));
    }

    /// <summary>The drawn extent of one object, by the same rule as the battle camera's framing.</summary>
    public Rect? GetGroupAabb(int groupId) => m_view?.GetGroupAabb(groupId);

    private void OnObjectDisposed(SimulationObjectData data)
    {
        var mask = new IdentificatorMask(groupId: data.objectsGroupId);
        if (m_simulation is { IsDestroyed: false } s) s.DestroyByMask(mask, true);
        if (m_view is { IsDestroyed: false } v) v.DestroyByMask(mask, true);
        m_slots.Free(data.slot);
    }

    public void CustomUpdate(float dt, float unscaledDt)
    {
        m_sinceExpiry += unscaledDt;
        if (m_sinceExpiry >= m_updateTokensInterval)
        {
            m_simulatedObjects?.Update(m_sinceExpiry);
            m_sinceExpiry = 0f;
        }
        if (m_simulatedObjects is not { hasActiveTokens: true } || m_simulationMode == SimulationMode.Static) return;
        m_view?.CustomUpdate(dt);
    }

    public void CustomFixedUpdate(float dt)
    {
        if (m_simulationMode == SimulationMode.Physical) m_simulation?.CustomFixedUpdate(dt);
    }

    public bool hasActiveEntities => m_simulation is { } s && s.hasActiveGamepaySystems;

    protected override void OnDestroy()
    {
        m_simulation?.DisablePool();
        m_view?.DisablePool();
        m_simulatedObjects?.Clear();
    }
}
