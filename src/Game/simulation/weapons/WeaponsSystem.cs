using System.Numerics;
using Engine.Platform;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// The weapons of both castles: made per weapon unit, stepped once per fixed step, and the fight
/// timer shortened once when the player's weapons run out and expired once when every weapon is gone.
/// </summary>
public class WeaponsSystem : ComponentEntitySystem<IBlueprintWeapon, PhysicalWeapon>
{
    private PhysicalUnitSelector m_templates = new();
    private bool m_emptyWeaponsTimerBoosted;
    private bool m_emptyPlayerWeaponsTimerBoosted;
    private LazyManagers? m_managers;
    private static readonly HashSet<UnitType> s_reportedMissing = new();

    public override string rootName => "Weapons";

    internal void SetTemplates(PhysicalUnitSelector templates) => m_templates = templates;

    /// <summary>The managers of the simulation's start data; the weapons ask them for the experiments.</summary>
    public LazyManagers? managers => m_managers;

    public override string? GetTemplate(IBlueprintWeapon? blueprint) => m_templates.GetTemplate<PhysicalWeapon>(blueprint);

    public override void Init(InitialSimulationData data)
    {
        base.Init(data);
        m_managers = data.managers;
        m_emptyWeaponsTimerBoosted = false;
        m_emptyPlayerWeaponsTimerBoosted = false;
    }

    /// <summary>
    /// None while the system is disabled, and for a weapon kind without a weapon template (logged once
    /// per kind), so a castle still stands with the weapons that can be made.
    /// </summary>
    public PhysicalWeapon? CreateWeapon(Placed<IBlueprintWeapon> placed, Identificator identificator, Matrix4x4 parentMatrix)
    {
        var blueprint = placed.blueprint ?? throw new ArgumentException("A weapon is made from a weapon blueprint.", nameof(placed));
        if (!Enabled) return null;
        if (GetTemplate(blueprint) == null)
        {
            if (s_reportedMissing.Add(blueprint.unitType)) Log.Warning($"No weapon template for {blueprint.unitType}; such weapons are left out of the battle.");
            return null;
        }
        var weapon = InstantiateEntity(blueprint)!;
        SetEntityPosition(weapon, placed.matrix, parentMatrix);
        weapon.Init(new PhysicalWeapon.InitialWeaponData(simulation, identificator.InBlock(placed.blockId), blueprint));
        eventBus.Raise(new EntityCreated<PhysicalWeapon, IBlueprintWeapon>(weapon, blueprint));
        return weapon;
    }

    public override void CustomFixedUpdate(float dt)
    {
        if (!Enabled) return;
        base.CustomFixedUpdate(dt);
        var timer = simulation.timerSystem;
        if (!m_emptyWeaponsTimerBoosted && m_entities.Count == 0)
        {
            m_emptyWeaponsTimerBoosted = true;
            if (timer.timeLeft > 0f) timer.ForcedExpire();
        }
        if (simulation.fightType == FightType.Gameplay && !m_emptyWeaponsTimerBoosted && !m_emptyPlayerWeaponsTimerBoosted &&
            GetEntitiesCount(new IdentificatorMask(PlayerId.Player)) == 0 && timer.timeLeft > 0f)
        {
            m_emptyPlayerWeaponsTimerBoosted = true;
            timer.ForcedCut();
        }
    }
}
