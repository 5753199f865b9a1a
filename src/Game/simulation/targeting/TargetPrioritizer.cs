/*
 * Keeps per-side lists of parts, units and provokers sorted by weight, and picks from them when a
 * weapon asks for a point to shoot at. CustomFixedUpdate refreshes the lists once per configured
 * period, while GetTargetPosition reads them at any time, so an entry can be older than the state
 * of its entity and is checked again when picked. Lists are keyed by the side that owns the
 * entities, which is the side being shot at. Init must run first, as it loads the weights and
 * creates the provoker lists. Both picking methods share one scratch list, filled by
 * CollectCandidates and emptied after the draw.
 */
using System.Numerics;
using Containers;
using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>
/// Ranks each side's parts and units every few steps and answers the weapons' requests for a target
/// point: the manual target, a provoker, by chance a highly ranked unit, else a highly ranked part.
/// Every draw comes from the battle's generator, in a fixed order.
/// </summary>
public class TargetPrioritizer : LogicSystem
{
    public struct PrioritizedEntity
    {
        /// <summary>
        /// Entries outlive the step that ranked them, so the entity is reached through its link and
        /// may come back as null.
        /// </summary>
        public Link<ISimulationEntity>? entityLink;
        public float weight;
        public TargetsMask type;
        public bool isProvoker;

        public PrioritizedEntity(PhysicalEntity entity, float weight, TargetsMask type, bool isProvoker)
        {
            entityLink = entity.link;
            this.weight = weight;
            this.type = type;
            this.isProvoker = isProvoker;
        }

        public PhysicalEntity? entity
        {
            readonly get => entityLink?.get as PhysicalEntity;
            set => entityLink = value?.link;
        }
    }

    private readonly struct UnitWeights(float inactive, float active, bool isProvoker)
    {
        public readonly float inactive = inactive;
        public readonly float active = active;
        public readonly bool isProvoker = isProvoker;
    }

    private readonly Dictionary<PlayerId, List<PrioritizedEntity>> m_prioritizedParts = new();
    private readonly Dictionary<PlayerId, List<PrioritizedEntity>> m_prioritizedUnits = new();
    private readonly Dictionary<PlayerId, List<PrioritizedEntity>> m_prioritizedProvokers = new();
    /// <summary>
    /// Joint counts indexed by a part's storage index; filled and emptied within one ranking of the
    /// parts.
    /// </summary>
    private readonly List<int> m_temporaryPartJointsCount = new();
    private readonly List<PrioritizedEntity> m_temporaryEntities = new();
    private int m_currentFrame;
    private Game.App.Config.TargetPriorities? m_config;
    private ITargetsMasks m_masks = TargetsMasks.all;
    private ArrayByEnum<UnitWeights, UnitType> m_unitWeights = new();
    // One comparison for every sort: largest weight first.
    private static readonly Comparison<PrioritizedEntity> s_byWeight = (a, b) => b.weight.CompareTo(a.weight);

    public IReadOnlyDictionary<PlayerId, List<PrioritizedEntity>> prioritizedParts => m_prioritizedParts;
    public IReadOnlyDictionary<PlayerId, List<PrioritizedEntity>> prioritizedUnits => m_prioritizedUnits;
    public IReadOnlyDictionary<PlayerId, List<PrioritizedEntity>> prioritizedProvokers => m_prioritizedProvokers;

    public override void Init(InitialSimulationData data)
    {
        // Zero makes the first step after initialisation rank at once.
        m_currentFrame = 0;
        m_masks = data.targetsMasks ?? TargetsMasks.all;
        m_config = configs.TargetPriorities;
        m_unitWeights = new ArrayByEnum<UnitWeights, UnitType>();
        var processed = simulation.configManager.processedConfig;
        if (processed != null)
            foreach (var (unitType, record) in processed.units)
                m_unitWeights[unitType] = new UnitWeights(record.targetPriorityInactive, record.targetPriorityActive, record.targetPriorityIsProvoker);
        m_prioritizedParts.Clear();
        m_prioritizedUnits.Clear();
        m_prioritizedProvokers.Clear();
        // RebuildProvokers walks only the sides already present here, so a side left out would
        // never get provokers.
        foreach (var side in PlayerId.players) m_prioritizedProvokers[side] = new List<PrioritizedEntity>();
    }

    public override void CustomFixedUpdate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        // With a period of 3 the counter runs 0, 1, 2, 0, so ranking happens on steps 1, 4 and 7.
        if (m_currentFrame == 0)
        {
            PrioritizeParts();
            PrioritizeUnits();
            // Must follow PrioritizeUnits, whose sorted lists it filters.
            RebuildProvokers();
        }
        // A period below one would divide by zero; it ranks every step instead.
        int period = Math.Max(1, m_config?.runEachNFrames ?? 1);
        m_currentFrame = (m_currentFrame + 1) % period;
    }

    /// <summary>
    /// An immortal entity stays a valid target even when marked destroyed.
    /// </summary>
    private static bool IsAlive(ISimulationEntity entity) => !entity.isDestroyed || entity.isImmortal;

    private static List<PrioritizedEntity> ListOf(Dictionary<PlayerId, List<PrioritizedEntity>> map, PlayerId side)
    {
        if (!map.TryGetValue(side, out var list))
        {
            list = new List<PrioritizedEntity>();
            map[side] = list;
        }
        return list;
    }

    private void PrioritizeParts()
    {
        foreach (var list in m_prioritizedParts.Values) list.Clear();
        var parts = simulation.partsSystem.entities;
        // One zero per part; the list starts empty because the end of this method clears it.
        for (int i = 0; i < parts.Count; i++) m_temporaryPartJointsCount.Add(0);
        foreach (var joint in simulation.jointsSystem.entities)
        {
            if (joint.isDestroyed) continue;
            // A joint counts for both parts it connects.
            CountJoint(joint.firstPart);
            CountJoint(joint.secondPart);
        }
        var config = m_config!;
        foreach (var part in parts)
        {
            if (!IsAlive(part)) continue;
            int joints = part.index >= 0 && part.index < m_temporaryPartJointsCount.Count ? m_temporaryPartJointsCount[part.index] : 0;
            // With example weights of 5 for disconnected, 2 per joint and 1 for area, a loose part
            // of area 3 weighs 5 + 0 + 3 = 8, and one with two joints 0 + 4 + 3 = 7.
            float weight = config.partDisconnectedWeight * (joints == 0 ? 1f : 0f) + config.partJointsCountWeight * joints +
                           config.partAreaWeight * part.shape.GetAreaAbs(0);
            ListOf(m_prioritizedParts, part.playerId).Add(new PrioritizedEntity(part, weight, TargetsMask.Parts, false));
        }
        foreach (var list in m_prioritizedParts.Values) list.Sort(s_byWeight);
        m_temporaryPartJointsCount.Clear();
    }

    private void CountJoint(PhysicalPart? part)
    {
        // A joint may have lost one of its parts, and an index outside the counted range is
        // ignored.
        if (!PhysicalEntity.Exists(part) || part!.index < 0 || part.index >= m_temporaryPartJointsCount.Count) return;
        m_temporaryPartJointsCount[part.index]++;
    }

    private void PrioritizeUnits()
    {
        foreach (var list in m_prioritizedUnits.Values) list.Clear();
        foreach (var king in simulation.kingsSystem.entities) AddUnit(king, TargetsMask.Kings, true);
        // Only gadgets can take the inactive weight; kings and weapons are ranked as active.
        foreach (var gadget in simulation.gadgetsSystem.entities) AddUnit(gadget, TargetsMask.Gadgets, gadget.isActive);
        foreach (var weapon in simulation.weaponsSystem.entities) AddUnit(weapon, TargetsMask.Weapons, true);
        foreach (var list in m_prioritizedUnits.Values) list.Sort(s_byWeight);
    }

    private void AddUnit(PhysicalUnit unit, TargetsMask type, bool active)
    {
        if (!IsAlive(unit)) return;
        var weights = m_unitWeights[unit.unitType];
        ListOf(m_prioritizedUnits, unit.playerId).Add(new PrioritizedEntity(unit, active ? weights.active : weights.inactive, type, weights.isProvoker));
    }

    private void RebuildProvokers()
    {
        foreach (var (side, provokers) in m_prioritizedProvokers)
        {
            provokers.Clear();
            if (!m_prioritizedUnits.TryGetValue(side, out var units)) continue;
            // Copying in list order keeps the provokers sorted by weight without another sort.
            foreach (var entry in units)
                if (entry.isProvoker) provokers.Add(entry);
        }
    }

    /// <summary>The point a weapon shooting at <paramref name="otherPlayerId"/> should aim at; none when nothing qualifies.</summary>
    public Vector2? GetTargetPosition(PlayerId otherPlayerId, float partsMaxPercent, float unitsMaxPercent, float chanceToSelectUnit)
    {
        var targetSide = otherPlayerId;
        // The manual target applies only to shots at the opponent, and returns before anything is
        // drawn from the generator.
        if (targetSide == PlayerId.Opponent && simulation.manualTrajectoryDesignator.manualTargetWorldPosition is { } manual)
            return manual;
        // The mask and the shot count belong to the shooting side, the opposite of the one whose
        // lists are searched.
        var shooter = PlayerRelationships.GetOtherPlayer(targetSide);
        var castle = simulation.castlesSystem.GetFirstSuitableEntity(new IdentificatorMask(shooter));
        // Until the shooter's castle has fired, the unit draw is skipped, leaving provokers and
        // then parts.
        bool firstShot = PhysicalEntity.Exists(castle) && castle!.shootsCount == 0;
        var mask = m_masks.Get(shooter);
        var entity = GetTargetWithWeights(m_prioritizedProvokers, targetSide, unitsMaxPercent, mask);
        // The order of these tests matters: the chance is drawn only after the first shot and when
        // no provoker was found, so moving it would shift later draws of the battle's generator.
        if (!firstShot && !PhysicalEntity.Exists(entity) && simulation.random.GetValue() < chanceToSelectUnit)
            entity = GetTarget(m_prioritizedUnits, targetSide, unitsMaxPercent, mask);
        // Reached when the chance failed and also when no unit qualified.
        if (!PhysicalEntity.Exists(entity))
            entity = GetTarget(m_prioritizedParts, targetSide, partsMaxPercent, mask);
        // The position is read now, not when the entity was ranked.
        return PhysicalEntity.Exists(entity) ? entity!.position : null;
    }

    /// <summary>A pick by weight among the best qualifying entries; none when they weigh nothing.</summary>
    public PhysicalEntity? GetTargetWithWeights(IReadOnlyDictionary<PlayerId, List<PrioritizedEntity>> allEntities, PlayerId playerId, float maxPercent, TargetsMask mask)
    {
        if (!CollectCandidates(allEntities, playerId, maxPercent, mask)) return null;
        var (picked, _) = simulation.random.WeightedRandom(m_temporaryEntities, e => e.weight);
        // The picked entry is a struct copy, so emptying the scratch list does not affect it.
        m_temporaryEntities.Clear();
        return picked.entity;
    }

    /// <summary>A uniform pick among the best qualifying entries.</summary>
    public PhysicalEntity? GetTarget(IReadOnlyDictionary<PlayerId, List<PrioritizedEntity>> allEntities, PlayerId playerId, float maxPercent, TargetsMask mask)
    {
        if (!CollectCandidates(allEntities, playerId, maxPercent, mask)) return null;
        var picked = simulation.random.GetItem(m_temporaryEntities);
        m_temporaryEntities.Clear();
        return picked.entity;
    }

    /// <summary>The first ⌈limit⌉ live entries whose kind the mask allows, limit being at least one entry.</summary>
    private bool CollectCandidates(IReadOnlyDictionary<PlayerId, List<PrioritizedEntity>> allEntities, PlayerId playerId, float maxPercent, TargetsMask mask)
    {
        m_temporaryEntities.Clear();
        if (!allEntities.TryGetValue(playerId, out var list)) return false;
        int n = list.Count;
        // For 10 entries, 0.25 gives 2.5 and the loop stops at 3; 0.05 is raised to 1, and 2 is
        // capped at 10.
        float limit = Math.Min(Math.Max(1f, n * maxPercent), n);
        foreach (var entry in list)
        {
            var entity = entry.entity;
            // Skipped entries do not count towards the limit, so the search continues down to
            // lower weights. The mask must contain the entry's whole type.
            if (entity == null || !IsAlive(entity) || (entry.type & mask) != entry.type) continue;
            m_temporaryEntities.Add(entry);
            if (m_temporaryEntities.Count >= limit) break;
        }
        return m_temporaryEntities.Count > 0;
    }
}
