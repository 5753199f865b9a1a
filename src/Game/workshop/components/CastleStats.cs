/*
 * Fills a row of counter plates from a castle blueprint. The plates are handed over by Setup or
 * set as serialized fields, and each ChangeStats call derives the totals afresh from the blueprint
 * and the current config, so nothing is accumulated between calls. A plate that is missing is
 * skipped.
 */
using Components;
using Engine.Objects;
using Engine.Serialization;
using Game.App.Managers;
using Gameplay.Blueprints;
using Progress;

namespace NewWorkshop.Components;

/// <summary>The castle's counters: kings against the capacity, power and mana against what the kings give, damage and durability.</summary>
public sealed class CastleStats : Component
{
    [SerializeField] internal ResourcePlateCounter? m_kings;
    [SerializeField] internal ResourcePlateCounter? m_power;
    [SerializeField] internal ResourcePlateCounter? m_mana;
    [SerializeField] internal ResourcePlateCounter? m_damage;
    [SerializeField] internal ResourcePlateCounter? m_durability;
    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Turns true on the first ChangeStats or TryInit and is not reset in this class.
    /// </summary>
    private bool m_initialized;

    public bool initialized => m_initialized;
    public ResourcePlateCounter? kings => m_kings;
    public ResourcePlateCounter? power => m_power;
    public ResourcePlateCounter? mana => m_mana;
    public ResourcePlateCounter? damage => m_damage;
    public ResourcePlateCounter? durability => m_durability;

    public void Setup(ResourcePlateCounter kings, ResourcePlateCounter power, ResourcePlateCounter mana, ResourcePlateCounter damage, ResourcePlateCounter durability) =>
        (m_kings, m_power, m_mana, m_damage, m_durability) = (kings, power, mana, damage, durability);

    public void ChangeStats(IBlueprintCastle castle)
    {
        m_initialized = true;
        var info = BuildingHelper.GetInfo(castle, m_managers.configs.config);
        // The first number is what the castle uses and the second is the limit: kings are limited
        // by the player's profile, power and mana by the castle's own parameters.
        m_kings?.SetLimitedValue(info.units[UnitType.King], m_managers.profile.castle.kingsCapacity);
        m_power?.SetLimitedValue(info.parameters.powerConsumption, info.parameters.maxPower);
        m_mana?.SetLimitedValue(info.parameters.manaConsumption, info.parameters.maxMana);
        m_damage?.SetUnlimitedValue(info.parameters.damageUI);
        m_durability?.SetUnlimitedValue(info.parameters.durabilityUI);
        // Runs after the plate is filled and only hides it.
        if (!m_managers.progress.IsFeatureAvailable(UnlockingFeature.Mana)) m_mana?.GameObject.SetActive(false);
    }

    public void TryInit() => m_initialized = true;

    protected override bool WantsLoop => false;
}
