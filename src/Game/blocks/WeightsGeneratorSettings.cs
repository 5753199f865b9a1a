using Game.App.Config;
using Gameplay.Blueprints;

namespace DynamicBlocks;

/// <summary>
/// The tuning of the castle generator's placement weights, taken once from a configuration: the
/// mixing factors and, per unit type, its influence record.
/// </summary>
public sealed class WeightsGeneratorSettings
{
    private readonly Dictionary<UnitType, OpponentGenerationUnitsInfluence> m_unitSettings = new();

    public WeightsGeneratorSettings(ConfigData config)
    {
        influences = config.OpponentGeneration;
        foreach (var record in config.opponentGenerationUnitsInfluence)
        {
            var unit = UnitTypeExtensions.ParseTypeString(record.id);
            if (unit != UnitType.None) m_unitSettings[unit] = record;
        }
    }

    public OpponentGeneration influences { get; }

    /// <summary>The influence record of a unit type, or null when the configuration has none.</summary>
    public OpponentGenerationUnitsInfluence? GetUnitSettings(UnitType unit) => m_unitSettings.GetValueOrDefault(unit);
}
