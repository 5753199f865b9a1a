using System.Numerics;
using Containers;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// Creates the shields, trumpeters and telekinetics of both castles, steps them, and counts how often
/// each side used each gadget kind; the fight's analytics read the counters when the fight ends.
/// </summary>
public class GadgetsSystem : ComponentEntitySystem<IBlueprintUnit, PhysicalGadget>
{
    private PhysicalUnitSelector m_templates = new();
    private ArrayByEnum<int, UnitType> m_playerGadgetUsages = new();
    private ArrayByEnum<int, UnitType> m_opponentGadgetUsages = new();

    public override string rootName => "Gadgets";

    internal void SetTemplates(PhysicalUnitSelector templates) => m_templates = templates;

    public override string? GetTemplate(IBlueprintUnit? blueprint) => m_templates.GetTemplate<PhysicalGadget>(blueprint);

    public IReadOnlyArrayByEnum<int, UnitType> playerGadgetUsages => m_playerGadgetUsages;

    public IReadOnlyArrayByEnum<int, UnitType> opponentGadgetUsages => m_opponentGadgetUsages;

    public override void Init(InitialSimulationData data)
    {
        m_playerGadgetUsages = new ArrayByEnum<int, UnitType>();
        m_opponentGadgetUsages = new ArrayByEnum<int, UnitType>();
        base.Init(data);
    }

    public PhysicalGadget CreateGadget(Placed<IBlueprintUnit> placed, Identificator identificator, Matrix4x4 parentMatrix)
    {
        var blueprint = placed.blueprint ?? throw new ArgumentException("A gadget is made from a unit blueprint.", nameof(placed));
        var gadget = InstantiateEntity(blueprint) ?? throw new InvalidOperationException("The gadgets system is disabled.");
        SetEntityPosition(gadget, placed.matrix, parentMatrix);
        gadget.Init(new PhysicalUnit.InitialUnitData(simulation, identificator.InBlock(placed.blockId), blueprint));
        eventBus.Raise(new EntityCreated<PhysicalGadget, IBlueprintUnit>(gadget, blueprint));
        return gadget;
    }

    /// <summary>Every side but the player's counts as the opponent's.</summary>
    public ArrayByEnum<int, UnitType> GetUsageCounters(PlayerId side) =>
        side == PlayerId.Player ? m_playerGadgetUsages : m_opponentGadgetUsages;

    public void AddUsage(PlayerId side, UnitType type) => GetUsageCounters(side)[type] += 1;

    public int GetUsages(PlayerId side, UnitType type) => GetUsageCounters(side)[type];
}

/// <summary>A castle unit that neither shoots nor decides the fight: a shield, a trumpeter or a telekinetic.</summary>
public abstract class PhysicalGadget : PhysicalUnit
{
    /// <summary>The target prioritizer weights a gadget by it.</summary>
    public virtual bool isActive => false;

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        OnMarkedDestroyed();
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalGadget>(this));
        return true;
    }

    /// <summary>Runs once a mark took effect, before the destruction is announced.</summary>
    protected virtual void OnMarkedDestroyed()
    {
    }

    protected void AddUsage() => simulation!.gadgetsSystem.AddUsage(playerId, unitType);
}
