using Game.App.Config;

namespace Progress;

/// <summary>
/// The unlocking rules of the features, as the configuration's featuresUnlock rows give them. Only
/// the stage part of a rule is held here so far: the block generator asks whether a feature is open
/// at a stage, the island counted as reached.
/// </summary>
public sealed class UnlockingFeatures
{
    private readonly int[] m_startStages = new int[Enum.GetValues<UnlockingFeature>().Length];

    /// <exception cref="ArgumentOutOfRangeException">A row names no feature.</exception>
    public UnlockingFeatures(ConfigData config)
    {
        foreach (var row in config.featuresUnlock ?? [])
            m_startStages[(int)Parse(row.id)] = row.startStage;
    }

    /// <summary>The feature of exactly that name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No feature has that name.</exception>
    public static UnlockingFeature Parse(string? text) =>
        Enum.GetNames<UnlockingFeature>().Contains(text, StringComparer.Ordinal)
            ? Enum.Parse<UnlockingFeature>(text!)
            : throw new ArgumentOutOfRangeException(nameof(UnlockingFeatures), text, "Not an unlocking feature");

    /// <summary>Whether the feature's stage condition holds at the stage; a rule without a stage always holds.</summary>
    public bool IsFeatureAvailableOnlyOnStage(UnlockingFeature feature, int stage)
    {
        int index = (int)feature;
        if (index < 0 || index >= m_startStages.Length) return false;
        int start = m_startStages[index];
        return start == 0 || stage >= start;
    }
}
