using System.Globalization;
using System.Numerics;
using Containers;
using DynamicBlocks.Serialization;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Gameplay.Blueprints;
using Progress;
using Randomization;
using FormRecord = Game.App.Config.Forms;

namespace DynamicBlocks.Blocks;

/// <summary>
/// Makes new blocks for a player stage as stored records: the unit, the form, the tier, the form's
/// shapes and the split of energy, every draw from one seeded generator per block, so that a block
/// is made again from its stored seed.
/// </summary>
public sealed class DynamicBlockGenerator
{
    /// <summary>What a block request asks for.</summary>
    public struct GenerationSettings
    {
        public int playerStage;
        /// <summary>Added to the stage when the tier table is chosen.</summary>
        public int? blockStageModifier;
        /// <summary>The block's seed; none draws a fresh one.</summary>
        public int? seed;
        /// <summary>Force this unit type.</summary>
        public UnitType? unitType;
        /// <summary>Draw the unit among this group only; wins over <see cref="unitType"/>.</summary>
        public UnitGroup? blockType;
        /// <summary>Leave out structures, joints and shapes (they are made later by <see cref="RegenerateShapes"/>).</summary>
        public bool withoutShapes;
        /// <summary>None asks the stage condition of the Mana feature.</summary>
        public bool? manaAvailable;
        /// <summary>None asks the stage condition of the Gadgets feature.</summary>
        public bool? gadgetsAvailable;
        /// <summary>Extra weights added to the last tier chances, aligned with their end.</summary>
        public IReadOnlyList<float>? additiveLastTierChanges;
        public string? sourceRewardId;
    }

    public const int currentSerializationVersion = 1;

    private readonly LazyManagers m_managers;
    private int m_playerStage = -1;
    private ConfigData? m_preparedConfig;
    private readonly List<(UnitType type, Units config, float chance)> m_unitsOnStage = new();
    private float m_unitsOnStageSummaryChance;
    private readonly List<FormRecord> m_formsOnStage = new();
    private readonly List<(FormRecord form, float chance)> m_formsOnStageAndUnit = new();
    private DeterministicRandom? m_random;
    private UnlockingFeatures? m_unlockingFeatures;
    private ConfigData? m_unlockingFeaturesConfig;

    public DynamicBlockGenerator(LazyManagers managers) => m_managers = managers;

    private ConfigManager configs => m_managers.configs;
    private ConfigData config => configs.config;
    private ProcessedConfig processedConfig => configs.processedConfig ?? throw new ConfigManager.ConfigNotLoadedException();

    /// <summary>One block, or none when the request cannot be met.</summary>
    public SerializedBlock? Generate(GenerationSettings settings)
    {
        SetFeaturesToSettings(ref settings);
        if (!CouldGenerate(settings)) return null;
        PrepareData(settings.playerStage);
        return InnerGenerate(settings);
    }

    /// <summary>
    /// A lazy batch of <paramref name="count"/> blocks whose seeds come from one generator seeded
    /// with the settings' seed; a block that cannot be made is an empty entry and still counts.
    /// </summary>
    public IEnumerable<SerializedBlock?> Generate(GenerationSettings settings, int count)
    {
        SetFeaturesToSettings(ref settings);
        if (!CouldGenerate(settings)) yield break;
        PrepareData(settings.playerStage);
        var batch = new DeterministicRandom(settings.seed ?? NewSeed());
        for (int i = 0; i < count; i++)
        {
            settings.seed = batch.GetNewRandomSeed();
            yield return InnerGenerate(settings);
        }
    }

    /// <summary>A block that only shows a unit: no shapes, one cell, the unit at level 0, no energy.</summary>
    public static SerializedBlock GenerateUnitAsBlock(UnitType unitType)
    {
        string uuid = Guid.NewGuid().ToString();
        return new SerializedBlock
        {
            uuid = uuid,
            serializationVersion = currentSerializationVersion,
            seed = 0,
            form = new SerializedForm
            {
                id = uuid,
                seed = 0,
                blockMatrix = Matrix4x4.Identity,
                grid = new SerializedGrid { position = default, width = 1, height = 1, flags = [true] },
                parts = [],
                joints = [],
                anchors = [],
                structuresHealth = 0,
                formHealth = 0,
                unitPlacement = new SerializedUnitPlacement { hasValue = true, cellPosition = default, verticalOffset = 0f },
            },
            unit = new SerializedUnit { unitType = unitType, level = 0 },
            parameters = new SerializedBlockParameters(),
        };
    }

    /// <summary>
    /// Gives a block made without shapes its complete form. The stored form's seed is kept, so the
    /// unit stays in the cell it was placed by and the result does not hang on earlier requests.
    /// </summary>
    /// <returns>False, with the block unchanged, when its form cannot be made.</returns>
    public bool RegenerateShapes(SerializedBlock block)
    {
        var record = block.form?.id is { } formId ? config.GetForms(formId) : null;
        if (record == null || block.form == null)
        {
            Log.Warning($"Can't regenerate the shapes of block '{block.uuid}': its form '{block.form?.id}' is not configured");
            return false;
        }
        var unitType = block.unit?.unitType ?? UnitType.None;
        int tier = block.parameters?.continuousTier ?? 0;
        var form = GenerateForm(record, unitType, tier, withoutShapes: false, block.form.seed);
        if (form == null) return false;
        block.form = form;
        return true;
    }

    private void SetFeaturesToSettings(ref GenerationSettings settings)
    {
        if (settings.manaAvailable.HasValue && settings.gadgetsAvailable.HasValue) return;
        var features = UnlockingFeatures();
        settings.manaAvailable ??= features.IsFeatureAvailableOnlyOnStage(UnlockingFeature.Mana, settings.playerStage);
        settings.gadgetsAvailable ??= features.IsFeatureAvailableOnlyOnStage(UnlockingFeature.Gadgets, settings.playerStage);
    }

    private UnlockingFeatures UnlockingFeatures()
    {
        var current = config;
        if (m_unlockingFeatures == null || !ReferenceEquals(m_unlockingFeaturesConfig, current))
        {
            m_unlockingFeatures = new UnlockingFeatures(current);
            m_unlockingFeaturesConfig = current;
        }
        return m_unlockingFeatures;
    }

    private static bool CouldGenerate(GenerationSettings settings)
    {
        if (settings.gadgetsAvailable == true) return true;
        if (settings.blockType is { } group) return group != UnitGroup.Gadget;
        if (settings.unitType is { } type && type != UnitType.None) return type.GetGroup() != UnitGroup.Gadget;
        return true;
    }

    // The tables of a stage are kept until the stage (or the configuration) changes.
    private void PrepareData(int playerStage)
    {
        var current = config;
        if (playerStage == m_playerStage && ReferenceEquals(current, m_preparedConfig)) return;
        m_playerStage = playerStage;
        m_preparedConfig = current;

        m_unitsOnStage.Clear();
        m_unitsOnStageSummaryChance = 0f;
        var units = processedConfig.units;
        foreach (var type in UnitTypeExtensions.GetUnits())
        {
            if (!units.TryGetValue(type, out var record) || record.chancePerStage == null || record.chancePerStage.Count == 0) continue;
            float chance = record.chancePerStage[Math.Clamp(playerStage, 0, record.chancePerStage.Count - 1)];
            m_unitsOnStage.Add((type, record, chance));
            m_unitsOnStageSummaryChance += chance;
        }

        m_formsOnStage.Clear();
        foreach (var form in current.forms ?? [])
            if (form.appearanceStage <= playerStage && (form.disappearanceStage >= playerStage || form.disappearanceStage < 0))
                m_formsOnStage.Add(form);
    }

    private SerializedBlock? InnerGenerate(GenerationSettings settings)
    {
        int seed = settings.seed ?? NewSeed();
        m_random = new DeterministicRandom(seed);

        if (DrawUnit(settings) is not { } unit) return null;
        var (unitType, unitConfig) = unit;
        if (DrawForm(unitType) is not { } formRecord) return null;
        int tier = DrawTier(settings);

        var block = new SerializedBlock
        {
            uuid = Guid.NewGuid().ToString(),
            serializationVersion = currentSerializationVersion,
            seed = seed,
            sourceRewardId = settings.sourceRewardId,
        };
        block.form = GenerateForm(formRecord, unitType, tier, settings.withoutShapes, formSeed: null);
        if (block.form == null) return null;
        block.unit = new SerializedUnit { unitType = unitType, level = ArrayHelper.TryGetInBounds(unitConfig.levelPerContinuousTier, tier) };
        block.parameters = GenerateParameters(formRecord, unitConfig, tier, settings.manaAvailable == true);
        return block;
    }

    private (UnitType type, Units config)? DrawUnit(GenerationSettings settings)
    {
        var random = m_random!;
        if (settings.blockType is { } group)
        {
            if (!HasUnitsOnStage()) return null;
            var (picked, index) = random.WeightedRandom(m_unitsOnStage, u => u.type.GetGroup() == group ? u.chance : 0f);
            return index < 0 ? null : (picked.type, picked.config);
        }
        if (settings.unitType is { } type)
            return type != UnitType.None && processedConfig.units.TryGetValue(type, out var record) ? (type, record) : null;
        if (!HasUnitsOnStage()) return null;
        var (drawn, drawnIndex) = random.WeightedRandom(m_unitsOnStage, m_unitsOnStageSummaryChance, u => u.chance);
        return drawnIndex < 0 ? null : (drawn.type, drawn.config);
    }

    private bool HasUnitsOnStage()
    {
        if (m_unitsOnStageSummaryChance >= 0f) return true;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't find suitable random unit for stage {0}", m_playerStage));
        return false;
    }

    private FormRecord? DrawForm(UnitType unitType)
    {
        FormRecord? picked = null;
        if (processedConfig.GetFormChancesForUnit(unitType) is { } chances)
        {
            m_formsOnStageAndUnit.Clear();
            float sum = 0f;
            foreach (var form in m_formsOnStage)
            {
                float chance = chances.GetValueOrDefault(form.id, 0f);
                if (chance < 0f) continue;
                m_formsOnStageAndUnit.Add((form, chance));
                sum += chance;
            }
            if (sum > 0f)
            {
                var (entry, index) = m_random!.WeightedRandom(m_formsOnStageAndUnit, sum, f => f.chance);
                if (index >= 0) picked = entry.form;
            }
        }
        return picked ?? (config.forms is { Length: > 0 } all ? all[0] : null);
    }

    private int DrawTier(GenerationSettings settings)
    {
        var table = config.tierInStageChances;
        if (table == null || table.Length == 0) return 0;
        int stage = Math.Clamp((settings.blockStageModifier ?? 0) + settings.playerStage, 0, table.Length - 1);
        var record = table[stage];
        var chances = record.continuousTierChances ?? [];
        var additive = settings.additiveLastTierChanges;
        var (_, index) = m_random!.WeightedRandom(chances, (chance, i) => GetTierWeight(chances, additive, chance, i));
        // Chances that all weigh nothing pick no entry; the table's first tier stands in for it, so
        // that no block gets a tier below the table's start.
        return Math.Max(0, record.startContinuousTier + Math.Max(index, 0));
    }

    /// <summary>The weight of tier chance i: the additive changes, when given, are aligned with the end of the chances.</summary>
    public static float GetTierWeight(IReadOnlyList<float> chances, IReadOnlyList<float>? additive, float chance, int i)
    {
        if (additive == null) return chance;
        int k = i + additive.Count - chances.Count;
        return k >= 0 && k < additive.Count ? chance + additive[k] : chance;
    }

    private SerializedForm? GenerateForm(FormRecord record, UnitType unitType, int tier, bool withoutShapes, int? formSeed)
    {
        var template = configs.formsStorage.Get(record.id);
        if (template == null)
        {
            Log.Error($"The forms storage has no form '{record.id}'");
            return null;
        }
        int star = tier % DynamicBlocks.Tier.starsCount;
        int hpPerStar = record.sizeConfig != null ? ArrayHelper.TryGetInBounds(record.sizeConfig.hpPerStar, star) : 0;
        int structuresHealth = Math.Max(hpPerStar - record.baseHp, 0);
        int seed = formSeed ?? m_random!.Range(int.MinValue, int.MaxValue);
        return template.Generate(seed, unitType != UnitType.None, structuresHealth, record.baseHp, withoutShapes);
    }

    private SerializedBlockParameters GenerateParameters(FormRecord form, Units unit, int tier, bool manaAvailable)
    {
        float modifier = form.sizeConfig != null ? ArrayHelper.TryGetInBounds(form.sizeConfig.energyModifierPerContinuousTier, tier) : 0f;
        float energy = form.baseEnergy * modifier + ArrayHelper.TryGetInBounds(unit.energyPerTier, tier);
        var split = manaAvailable ? m_random!.GetItem(unit.energyDistribution ?? []) : new Vector2(1f, 0f);
        var conversion = config.EnergyConvertation;
        return new SerializedBlockParameters
        {
            continuousTier = tier,
            powerConsumption = RoundToEven(energy * split.X * conversion.powerPerEnergy),
            manaConsumption = RoundToEven(energy * split.Y * conversion.manaPerEnergy),
        };
    }

    /// <summary>The nearest integer, a half going to the even neighbour.</summary>
    public static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static int NewSeed() => Engine.Platform.UnseededRandom.Range(int.MinValue, int.MaxValue);
}
