using Game.App.Config;

namespace Progress;

/// <summary>The unlocking rules of the features, one per feature, as the configuration's featuresUnlock rows give them.</summary>
public sealed class UnlockingFeatures
{
    public readonly record struct StageState(int stage);

    /// <param name="islandIndex">Zero-based.</param>
    /// <param name="alwaysUnlocked">The island part of every rule counts as met.</param>
    public readonly record struct OpponentState(int islandIndex, int winsOnIsland, bool alwaysUnlocked);

    /// <summary>The player state a rule is tested against.</summary>
    public readonly record struct State(StageState stageState, OpponentState opponentState)
    {
        public State(int stage, int islandIndex, int winsOnIsland, bool alwaysUnlocked = false)
            : this(new StageState(stage), new OpponentState(islandIndex, winsOnIsland, alwaysUnlocked))
        {
        }
    }

    public readonly record struct StageCondition(int stage)
    {
        public bool IsFeatureUnlocked(int playerStage) => stage == 0 || playerStage >= stage;
    }

    /// <param name="islandIndex">Zero-based.</param>
    public readonly record struct OpponentCondition(int islandIndex, int winsOnIsland)
    {
        public bool IsFeatureUnlocked(OpponentState state)
        {
            if (state.alwaysUnlocked) return true;
            if (islandIndex == 0)
                return state.islandIndex > 0 || winsOnIsland == 0 || (state.islandIndex == 0 && state.winsOnIsland >= winsOnIsland);
            if (state.islandIndex != islandIndex) return state.islandIndex > islandIndex;
            return state.winsOnIsland >= winsOnIsland;
        }
    }

    /// <summary>A feature's rule; the all-zero rule holds for every state.</summary>
    public readonly record struct FeatureUnlockingCondition(StageCondition stageCondition, OpponentCondition opponentCondition)
    {
        public bool IsFeatureUnlocked(State state)
        {
            if (stageCondition.stage != 0 && state.stageState.stage < stageCondition.stage) return false;
            return opponentCondition.IsFeatureUnlocked(state.opponentState);
        }
    }

    private static readonly string[] s_names = Enum.GetNames<UnlockingFeature>();

    private readonly FeatureUnlockingCondition[] m_featuresUnlockingConditions = new FeatureUnlockingCondition[s_names.Length];

    /// <exception cref="ArgumentOutOfRangeException">A row names no feature.</exception>
    public UnlockingFeatures(ConfigData config)
    {
        foreach (var row in config.featuresUnlock ?? [])
        {
            if (row == null) continue;
            m_featuresUnlockingConditions[(int)Parse(row.id)] = new FeatureUnlockingCondition(
                new StageCondition(row.startStage), new OpponentCondition(row.islandIndexHumanReadable - 1, row.winsCount));
        }
    }

    /// <summary>The feature of exactly that name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No feature has that name.</exception>
    public static UnlockingFeature Parse(string? text) =>
        s_names.Contains(text, StringComparer.Ordinal)
            ? Enum.Parse<UnlockingFeature>(text!)
            : throw new ArgumentOutOfRangeException(nameof(UnlockingFeatures), text, "Not an unlocking feature");

    public bool IsFeatureAvailable(UnlockingFeature feature, State state)
    {
        int index = (int)feature;
        return index >= 0 && index < m_featuresUnlockingConditions.Length && m_featuresUnlockingConditions[index].IsFeatureUnlocked(state);
    }

    /// <summary>Whether the feature's stage condition holds at the stage, the island part counted as met.</summary>
    public bool IsFeatureAvailableOnlyOnStage(UnlockingFeature feature, int stage) =>
        IsFeatureAvailable(feature, new State(stage, 0, 0, alwaysUnlocked: true));

    /// <summary>The features closed at <paramref name="previous"/> and open at <paramref name="current"/>, in enumeration order.</summary>
    public IEnumerable<UnlockingFeature> GetFeaturesUlockedInRange(State previous, State current)
    {
        foreach (var feature in Enum.GetValues<UnlockingFeature>())
            if (!IsFeatureAvailable(feature, previous) && IsFeatureAvailable(feature, current)) yield return feature;
    }
}
