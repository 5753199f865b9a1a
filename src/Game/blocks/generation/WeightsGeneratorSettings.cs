using Containers;
using Game.App.Config;
using Gameplay.Blueprints;

namespace DynamicBlocks.Generation;

/// <summary>
/// The tuning of the castle generator's placement weights, parsed once from a configuration: per
/// unit type where it likes to stand and how it pulls, pushes or asks for cover from other units,
/// and the factors that mix the maps. Nothing here is built in.
/// </summary>
public sealed class WeightsGeneratorSettings
{
    public readonly record struct BestPosition(float? x, float? y, float minValue, float maxValue);

    public readonly record struct UnitRatio(UnitType unit, float ratio);

    public readonly record struct CircularInfluence(float radius, float centerValue, float sideValue, IReadOnlyList<UnitRatio> units);

    public readonly record struct BlockProtection(int distance, float nearValue, float farValue, IReadOnlyList<UnitRatio> units);

    /// <summary>Cover that the protection of <paramref name="unit"/> asks of the unit type holding this request.</summary>
    public readonly record struct BlockProtectionRequests(UnitType unit, int distance, float nearValue, float farValue);

    public readonly record struct Influences(float block, float noise, float neighbours, float unit, float supports);

    public readonly record struct UnitSettings(
        UnitType unit,
        BestPosition bestPosition,
        CircularInfluence? circularInfluence,
        BlockProtection? blockProtection,
        IReadOnlyList<BlockProtectionRequests> protectionRequests)
    {
        /// <summary>Whether a configuration record filled this slot (unfilled slots name no unit).</summary>
        public bool fromConfiguration => unit != UnitType.None;
    }

    private readonly ArrayByEnum<UnitSettings, UnitType> m_unitSettings = new();
    private readonly UnitSettings m_invalidSettings = new(UnitType.None, default, null, null, []);
    private readonly Influences m_influences;

    public WeightsGeneratorSettings(ConfigData config)
    {
        for (int i = 0; i < m_unitSettings.Count; i++) m_unitSettings[i] = m_invalidSettings;

        foreach (var record in config.opponentGenerationUnitsInfluence ?? [])
        {
            var unit = UnitTypeExtensions.ParseTypeString(record.id);
            if (unit == UnitType.None) continue;
            m_unitSettings[unit] = ParseUnitSettings(unit, record);
        }

        var requests = new List<BlockProtectionRequests>[m_unitSettings.Count];
        for (int i = 0; i < requests.Length; i++) requests[i] = new List<BlockProtectionRequests>();
        foreach (var settings in m_unitSettings)
        {
            if (settings.blockProtection is not { } protection) continue;
            foreach (var (unit, ratio) in protection.units)
                requests[(int)unit].Add(new BlockProtectionRequests(settings.unit, protection.distance, protection.nearValue * ratio, protection.farValue * ratio));
        }
        for (int i = 0; i < requests.Length; i++)
            m_unitSettings[i] = m_unitSettings[i] with { protectionRequests = requests[i] };

        var mix = config.opponentGeneration is { Length: > 0 } ? config.OpponentGeneration : new OpponentGeneration();
        m_influences = new Influences(mix.weightsBlockFieldInfluence, mix.weightsNoiseInfluence, mix.weightsNeighboursInfluence,
            mix.weightsUnitFieldInfluence, mix.weightsSupportsInfluence);
    }

    /// <summary>The slots in unit type order.</summary>
    public IReadOnlyList<UnitSettings> units => m_unitSettings;

    public Influences influences => m_influences;

    /// <summary>The slot of a unit type, or settings that do nothing for a type outside the table.</summary>
    public UnitSettings GetUnitSettings(UnitType unit) =>
        (int)unit >= 0 && (int)unit < m_unitSettings.Count ? m_unitSettings[unit] : m_invalidSettings;

    private static UnitSettings ParseUnitSettings(UnitType unit, OpponentGenerationUnitsInfluence record) =>
        new(unit, ParseBestPosition(record), ParseCircularInfluence(record), ParseBlockProtection(record), []);

    private static BestPosition ParseBestPosition(OpponentGenerationUnitsInfluence record)
    {
        static float? Axis(float value) => value < 0f ? null : Math.Clamp(value, 0f, 1f);
        return new BestPosition(Axis(record.bestPosition.X), Axis(record.bestPosition.Y),
            record.bestPositionValuesRange.X, record.bestPositionValuesRange.Y);
    }

    private static CircularInfluence? ParseCircularInfluence(OpponentGenerationUnitsInfluence record)
    {
        if (IsZero(record.circularInfluenceRadius) || record.circularInfluenceRadius < 0f) return null;
        if (IsZero(record.circularInfluenceCenter) && IsZero(record.circularInfluenceSide)) return null;
        var units = ParseUnits(record.circularInfluenceOnUnits, record.circularInfluenceOnUnitsRatio);
        if (units.Count == 0) return null;
        return new CircularInfluence(record.circularInfluenceRadius, record.circularInfluenceCenter, record.circularInfluenceSide, units);
    }

    private static BlockProtection? ParseBlockProtection(OpponentGenerationUnitsInfluence record)
    {
        if (record.blockProtectionDistance <= 0) return null;
        if (IsZero(record.blockProtectionNear) && IsZero(record.blockProtectionFar)) return null;
        var units = ParseUnits(record.blockProtectionUnits, record.blockProtectionUnitsRatio);
        if (units.Count == 0) return null;
        return new BlockProtection(record.blockProtectionDistance, record.blockProtectionNear, record.blockProtectionFar, units);
    }

    /// <summary>Pairs each name with the ratio at its index; a zero ratio drops the pair before its name is read.</summary>
    private static List<UnitRatio> ParseUnits(List<string>? names, List<float>? ratios)
    {
        var units = new List<UnitRatio>();
        int count = Math.Min(names?.Count ?? 0, ratios?.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            float ratio = ratios![i];
            if (IsZero(ratio)) continue;
            var unit = UnitTypeExtensions.ParseTypeString(names![i]);
            if (unit != UnitType.None) units.Add(new UnitRatio(unit, ratio));
        }
        return units;
    }

    private static bool IsZero(float value) => !(Math.Abs(value) > float.Epsilon);
}
