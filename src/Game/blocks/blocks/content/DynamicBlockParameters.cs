/*
 * Turns a stored block and the configuration into the numbers shown for it and used to rank it.
 * The constructor does all the work once: it resolves the tier, the unit and form records and the
 * material, then fixes the level, and from that level looks up prices, damage and durability. The
 * properties only return those results, so a later change to the stored level needs a new instance
 * to show.
 */
using Containers;
using Currencies;
using DynamicBlocks.Serialization;
using Game.App.Managers;
using Gameplay.Blueprints;
using Rewards;

namespace DynamicBlocks.Blocks.Content;

/// <summary>The numbers of a generated block that screens read: tier, level, damage and prices.</summary>
public interface IDynamicBlockParameters
{
    Tier tier { get; }
    int level { get; }
    int maxLevel { get; }
    float damage { get; }
    int damageUI { get; }
    Price upgradePrice { get; }
    Price sellPrice { get; }
}

/// <summary>
/// A block's numbers at its stored level plus an offset (0 for the current numbers, 1 for the
/// upgrade preview), from the stored block and the configuration. Every per-level and per-tier
/// lookup clamps its index to the list, and an empty list gives 0.
/// </summary>
public sealed class DynamicBlockParameters : IDynamicBlockParameters, ICastleEnergyСonsumer, ICastleDurabilityProducer, ITierProducer
{
    private readonly Tier m_tier;
    private readonly int m_level;
    private readonly int m_maxLevel;
    private readonly int m_powerConsumption;
    private readonly int m_manaConsumption;
    private readonly float m_damage;
    private readonly float m_durability;
    private readonly Price m_upgradePrice = new();
    private readonly Price m_sellPrice = new();
    private readonly CastlePartMaterial? m_material;
    private readonly int m_damageUI;
    private readonly int m_durabilityUI;
    private readonly LazyManagers m_managers;

    public DynamicBlockParameters(SerializedBlock block, int levelOffset, LazyManagers managers)
    {
        m_managers = managers;
        var configs = managers.configs;
        var config = configs.config;
        var stored = block.parameters ?? new SerializedBlockParameters();
        var unitType = block.unit?.unitType ?? UnitType.None;
        int storedLevel = block.unit?.level ?? 0;

        m_tier = new Tier(stored.continuousTier);
        // A missing configuration or an unknown unit type leaves this null rather than failing,
        // and the unit-based numbers below are then skipped.
        var unit = configs.processedConfig?.units.GetValueOrDefault(unitType);
        var form = block.form?.id == null ? null : config.GetForms(block.form.id);

        // With no matching material the base durability is 0, and the level bonus below multiplies
        // it, so durability stays 0 at every level.
        m_material = managers.partMaterials.GetMaterialByTier(m_tier);
        float baseDurability = m_material?.baseDurability ?? 0f;
        m_durability = baseDurability;

        // Without a unit record, level, maximum level and damage stay 0, and the form prices below
        // are read at level 0.
        if (unit != null)
        {
            m_maxLevel = Lookup(unit.maxLevelPerContinuousTier, m_tier.continuousTier);
            // The cap must be set before the level, and the level before every per-level lookup.
            // Stored level 4 with offset 1 and a maximum of 4 stays 4, so a preview at the cap
            // repeats the current numbers.
            m_level = Math.Min(levelOffset + storedLevel, m_maxLevel);
            m_upgradePrice.AddCurrency(Currency.Soft, Lookup(unit.upgradeSoftPricePerLevel, m_level));
            m_upgradePrice.AddCurrency(Currency.Xp, Lookup(unit.upgradeXpPricePerLevel, m_level));
            m_sellPrice.AddCurrency(Currency.Soft, Lookup(unit.sellSoftPricePerLevel, m_level));
            m_sellPrice.AddCurrency(Currency.Xp, Lookup(unit.sellXpPricePerLevel, m_level));
            m_damage = unitType.GetGroup() == UnitGroup.Weapon ? Lookup(unit.damagePerLevel, m_level) : 0f;
            // The ratio is a bonus on top of the material's base: base 200 with ratio 0.25 gives
            // 250.
            m_durability = baseDurability * (1f + Lookup(unit.durabilityRatioPerLevel, m_level));
        }

        if (form != null)
        {
            // The form's share goes into the same prices as the unit's. It has no soft part for
            // selling, so that amount comes from the unit alone.
            m_upgradePrice.AddCurrency(Currency.Soft, Lookup(form.upgradeSoftPricePerLevel, m_level));
            m_upgradePrice.AddCurrency(Currency.Xp, Lookup(form.upgradeXpPricePerLevel, m_level));
            m_sellPrice.AddCurrency(Currency.Xp, Lookup(form.sellXpPricePerLevel, m_level));
        }

        // Consumption was fixed when the block was generated and ignores the level offset, so an
        // upgrade preview shows the same values.
        m_powerConsumption = stored.powerConsumption;
        m_manaConsumption = stored.manaConsumption;

        var settings = config.Settings;
        int health = (block.form?.structuresHealth ?? 0) + (block.form?.formHealth ?? 0);
        m_damageUI = (int)MathF.Floor(m_damage * settings.visualDamageRatio);
        // Durability acts per point of health here: 1.5 with health 5 and ratio 1 gives 7.5, shown
        // as 7. A block without a form has health 0 and shows 0.
        m_durabilityUI = (int)MathF.Floor(m_durability * health * settings.visualHealthRatio);
    }

    public Tier tier => m_tier;
    public int level => m_level;
    public int maxLevel => m_maxLevel;
    public int powerConsumption => m_powerConsumption;
    public int manaConsumption => m_manaConsumption;
    public float damage => m_damage;
    public float durability => m_durability;
    public Price upgradePrice => m_upgradePrice;
    public Price sellPrice => m_sellPrice;
    /// <summary>The material of all the block's parts, by tier; none when no material starts at or below it.</summary>
    public CastlePartMaterial? material => m_material;
    public int damageUI => m_damageUI;
    public int durabilityUI => m_durabilityUI;
    public LazyManagers managers => m_managers;

    /// <summary>
    /// A missing list yields the default value, just as an empty one does, so incomplete records
    /// need no checks by the caller.
    /// </summary>
    private static T Lookup<T>(List<T>? list, int index) where T : struct => list == null ? default : ArrayHelper.TryGetInBounds(list, index);
}
