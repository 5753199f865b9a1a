using DynamicBlocks.Generation;
using Gameplay.Blueprints;

namespace Game.App.Config;

/// <summary>
/// The shapes of the configuration the document does not have: the units records by unit type, the
/// form chances per unit type, each form's size record, the castle generator's weights, and the unit
/// settings at full strength ("Default") and full weakness ("Weak"), between which a castle's own
/// settings are interpolated by its weakness.
/// </summary>
public sealed class ProcessedConfig
{
    private readonly ConfigManager? m_manager;
    private readonly Dictionary<UnitType, Units> m_units = new();
    private readonly Dictionary<UnitType, Dictionary<string, float>> m_formChancesInUnit = new();

    /// <exception cref="InvalidDataException">The configuration lacks the "Default" or the "Weak" unit settings.</exception>
    public ProcessedConfig(ConfigManager? manager, ConfigData data)
    {
        m_manager = manager;

        foreach (var record in data.units ?? [])
        {
            var type = UnitTypeExtensions.ParseTypeString(record.id);
            if (type != UnitType.None) m_units[type] = record;
        }
        coreUnitSettings = (Regroup(data, "Default"), Regroup(data, "Weak"));

        foreach (var form in data.forms ?? [])
        {
            int count = Math.Min(form.availableUnits?.Count ?? 0, form.availableUnitsChances?.Count ?? 0);
            for (int j = 0; j < count; j++)
            {
                float chance = form.availableUnitsChances![j];
                if (chance <= 0f) continue;
                var type = UnitTypeExtensions.ParseTypeString(form.availableUnits![j]);
                if (type == UnitType.None) continue;
                if (!m_formChancesInUnit.TryGetValue(type, out var chances))
                    m_formChancesInUnit[type] = chances = new Dictionary<string, float>(StringComparer.Ordinal);
                chances[form.id] = chance;
            }
        }

        var sizes = new Dictionary<string, FormSizes>(StringComparer.Ordinal);
        foreach (var size in data.formSizes ?? [])
            if (size.id != null) sizes[size.id] = size;
        foreach (var form in data.forms ?? [])
            form.sizeConfig = form.size != null ? sizes.GetValueOrDefault(form.size) : null;

        castleGenerationWeightsSettings = new WeightsGeneratorSettings(data);
    }

    public ConfigManager? manager => m_manager;

    /// <summary>The units record of each unit type that has one.</summary>
    public IReadOnlyDictionary<UnitType, Units> units => m_units;

    public WeightsGeneratorSettings castleGenerationWeightsSettings { get; }

    /// <summary>The unit settings at weakness 0 (Default) and at weakness 1 (Weak).</summary>
    public (ProcessedUnits.Units Default, ProcessedUnits.Units Weak) coreUnitSettings { get; }

    /// <summary>Form id to chance for the forms that can carry the unit type, or null when none can.</summary>
    public IReadOnlyDictionary<string, float>? GetFormChancesForUnit(UnitType type) => m_formChancesInUnit.GetValueOrDefault(type);

    private static ProcessedUnits.Units Regroup(ConfigData data, string id) =>
        new(data.GetUnitsSettings(id) ?? throw new InvalidDataException($"The configuration has no unitsSettings record '{id}'"));
}
