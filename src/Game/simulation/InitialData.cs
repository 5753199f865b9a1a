/*
 * Defines the plain data handed over at start: InitialSimulationData goes to
 * GameplaySimulation.Init and on to each system, while the entity classes carry the simulation,
 * the identificator and, where there is one, the blueprint to a new entity's Init.
 */
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

public enum GameplaySimulationMode
{
    Static = 0,
    Updateable = 1,
    Physical = 2,
}

public enum FightType
{
    Gameplay = 0,
    CastleComparsion = 1,
}

/// <summary>What a simulation starts from; the caller builds it fresh for each simulation.</summary>
public class InitialSimulationData
{
    /// <summary>
    /// Must be set before Init, which throws an ArgumentException on null.
    /// </summary>
    public LazyManagers? managers;
    /// <summary>
    /// Handlers added before Init also hear what is raised during it, such as the arena's creation.
    /// </summary>
    public GameplayEventBus gameplayEventBus = new();
    public FightType fightType = FightType.Gameplay;
    public string arenaId = "";
    public IBlueprintCastle? leftCastle;
    public IBlueprintCastle? rightCastle;
    public PlayerId leftCastlePlayerId = PlayerId.Player;
    public PlayerId rightCastlePlayerId = PlayerId.Opponent;
    /// <summary>0 gives the "Default" unit settings, 1 the "Weak" ones.</summary>
    public float leftCastleWeakness;
    public float rightCastleWeakness;
    public ITargetsMasks? targetsMasks;
    public int randomSeed;
    public bool isLowQuality;
}

/// <summary>What every entity receives at creation.</summary>
public class InitialEntityData
{
    public GameplaySimulation? simulation;
    public Identificator identificator;

    public InitialEntityData() { }

    public InitialEntityData(GameplaySimulation simulation, Identificator identificator)
    {
        this.simulation = simulation;
        this.identificator = identificator;
    }
}

public class InitialBlueprintedData<T> : InitialEntityData
{
    /// <summary>
    /// May be null by type, but some entities refuse that: PhysicalArena.Init throws without a
    /// blueprint.
    /// </summary>
    public T? blueprint;

    public InitialBlueprintedData() { }

    public InitialBlueprintedData(GameplaySimulation simulation, Identificator identificator, T? blueprint) : base(simulation, identificator) =>
        this.blueprint = blueprint;
}
