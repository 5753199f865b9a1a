using System.Diagnostics;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using VModules.GameConfiguration;
using VModules.ObjectManager;

namespace Game.Tests.Simulation;

/// <summary>
/// A fresh world with the shipped configuration loaded (no backend, an in-memory store) and one
/// simulation on the authored arena; every battle event is written to <see cref="log"/>.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    private readonly Game.Tests.Blocks.BlocksWorld m_managersWorld;
    public readonly GameLoop loop;
    public readonly LazyManagers managers;
    public readonly GameplaySimulation simulation;
    public readonly InitialSimulationData data;
    public readonly List<string> log = new();
    public int step;

    /// <param name="weapons">
    /// Off, the weapons system is disabled: a battle without weapons would otherwise expire in its
    /// first step, as the weapons system ends a fight that has none.
    /// </param>
    public BattleWorld(int seed = 1, Action<ConfigData>? configure = null, string arenaId = "Meadow", bool init = true,
        GameplaySimulationMode mode = GameplaySimulationMode.Physical, bool weapons = false)
    {
        // The managers the castles need (materials, block cache) are ready once the configuration is.
        m_managersWorld = new Game.Tests.Blocks.BlocksWorld();
        loop = m_managersWorld.Managers.Loop;
        managers = m_managersWorld.managers;
        configure?.Invoke(managers.configs.config);

        data = new InitialSimulationData { managers = managers, arenaId = arenaId, randomSeed = seed };
        Listen(data.gameplayEventBus);
        simulation = SimulationTemplates.Instantiate(mode: mode);
        simulation.weaponsSystem.Enabled = weapons;
        if (init) simulation.Init(data);
    }

    public void Step(int count = 1, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            step++;
            simulation.CustomFixedUpdate(dt);
        }
    }

    /// <summary>A dynamic box of stone on the given side's main part layer, made by the parts system and then moved to the position.</summary>
    public PhysicalPart AddPart(Vector2 position, PlayerId side, Vector2? size = null)
    {
        var box = size ?? new Vector2(1, 1);
        var blueprint = new CastleFixtures.TestPart(CastleFixtures.Box(-box.X / 2, -box.Y / 2, box.X, box.Y));
        var part = simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(blueprint, -1), new Identificator(side), Matrix4x4.Identity, 0f, out _);
        part.position = position;
        return part;
    }

    private void Listen(GameplayEventBus bus)
    {
        bus.AddListener<EntityCreated<PhysicalArena, BlueprintArena>>(e => Write($"created {e.entity.GameObject.Name} from {e.blueprint?.id}"));
        bus.AddListener<EntityDestroyed<PhysicalArena>>(e => Write($"destroyed {e.entity.GameObject.Name}"));
        bus.AddListener<EntityCreated<PhysicalDeathWall, BlueprintDeathWall>>(e => Write($"created {e.entity.GameObject.Name} at {e.entity.position}"));
        bus.AddListener<EntityDestroyed<PhysicalDeathWall>>(e => Write($"destroyed {e.entity.GameObject.Name}"));
        bus.AddListener<EntityDestroyed<PhysicalPart>>(e => Write($"destroyed part {e.entity.playerId} at {e.entity.position}"));
        bus.AddListener<EntityDestroyed<PhysicalKing>>(e => Write("destroyed king"));
        bus.AddListener<CastleFell>(e => Write("castle fell"));
    }

    private void Write(string line) => log.Add($"{step}: {line}");

    public void Dispose() => m_managersWorld.Dispose();
}
