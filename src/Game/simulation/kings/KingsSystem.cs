/*
 * Turns placed unit blueprints into kings and derives each side's health from the kings in
 * storage. Both health queries go through RecalculateHealth, which rebuilds a per-side dictionary
 * only when a step or a removal has dropped it. The first rebuild is also copied as the initial
 * health, so the starting kings must exist before anything asks.
 */
using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// Creates the kings of both castles and answers each side's health: its number of kings now and at
/// the first count. The count is lazy, and a king marked destroyed keeps counting until this system
/// removes it.
/// </summary>
public class KingsSystem : ComponentEntitySystem<IBlueprintUnit, PhysicalKing>
{
    /// <summary>
    /// Each king adds 1, so a side with two kings has health 2.
    /// </summary>
    public const float KingHealth = 1f;

    private PhysicalUnitSelector m_templates = new();
    private readonly Dictionary<PlayerId, float> m_playersHealthCache = new();
    private Dictionary<PlayerId, float>? m_initialPlayersHealthCache;
    private bool m_hasHealthCache;

    public override string rootName => "Kings";

    internal void SetTemplates(PhysicalUnitSelector templates) => m_templates = templates;

    public override string? GetTemplate(IBlueprintUnit? blueprint) => m_templates.GetTemplate<PhysicalKing>(blueprint);

    public PhysicalKing CreateKing(Placed<IBlueprintUnit> placed, Identificator identificator, Matrix4x4 parentMatrix)
    {
        var blueprint = placed.blueprint ?? throw new ArgumentException("A king is made from a unit blueprint.", nameof(placed));
        var king = InstantiateEntity(blueprint) ?? throw new InvalidOperationException("The kings system is disabled.");
        SetEntityPosition(king, placed.matrix, parentMatrix);
        king.Init(new PhysicalUnit.InitialUnitData(simulation, identificator.InBlock(placed.blockId), blueprint));
        eventBus.Raise(new EntityCreated<PhysicalKing, IBlueprintUnit>(king, blueprint));
        return king;
    }

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        // Creating a king does not drop the count: one made after a query shows up only after the
        // next step, removal or forced recount.
        m_hasHealthCache = false;
    }

    protected override void DestroyEntity(PhysicalKing entity)
    {
        base.DestroyEntity(entity);
        // Cleared after the base call, so a count taken while the king was being removed is
        // discarded too.
        m_hasHealthCache = false;
    }

    public float GetPlayerHealth(PlayerId side)
    {
        RecalculateHealth(false);
        // A side without kings has no entry and reads as 0.
        return m_playersHealthCache.GetValueOrDefault(side);
    }

    public float GetInitialPlayerHealth(PlayerId side)
    {
        RecalculateHealth(false);
        return m_initialPlayersHealthCache!.GetValueOrDefault(side);
    }

    public void RecalculateHealth(bool forced)
    {
        if (m_hasHealthCache && !forced) return;
        m_playersHealthCache.Clear();
        foreach (var king in m_entities) AddKingHealth(king);
        // A copy, because the live dictionary is emptied on each recount.
        m_initialPlayersHealthCache ??= new Dictionary<PlayerId, float>(m_playersHealthCache);
        m_hasHealthCache = true;
    }

    /// <summary>
    /// Adds to the running total, so calling it outside a recount counts the king twice until the
    /// next rebuild.
    /// </summary>
    public void AddKingHealth(PhysicalKing king) =>
        m_playersHealthCache[king.playerId] = m_playersHealthCache.GetValueOrDefault(king.playerId) + KingHealth;
}

/// <summary>A king: a side loses when it has none left.</summary>
public class PhysicalKing : PhysicalUnit
{
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalKing>(this));
        return true;
    }
}
