using System.Globalization;
using Currencies;
using Engine.Platform;
using Engine.Serialization;
using TextUtils;
using Timers;
using VLocalizationSystem;

namespace Rewards;

/// <summary>The kinds of things a grant can hold; the values are stored and sent.</summary>
public enum RewardType
{
    Block = 0,
    Grid = 1,
    RestoreAllLives = 2,
    CurrencySoft = 3,
    CurrencyHard = 4,
    CurrencyXp = 5,
    KingsCapacity = 6,
    Lives = 7,
    InfiniteLives = 8,
    Castle = 9,
    UnlockUnit = 10,
    UnlockBlocksTier = 11,
}

public static class RewardTypeExtensions
{
    /// <exception cref="ArgumentOutOfRangeException">Not Soft, Hard or Xp.</exception>
    public static RewardType ToRewardType(this Currency currency) => currency switch
    {
        Currency.Soft => RewardType.CurrencySoft,
        Currency.Hard => RewardType.CurrencyHard,
        Currency.Xp => RewardType.CurrencyXp,
        _ => throw new ArgumentOutOfRangeException("currency type"),
    };

    /// <summary>The currency a currency reward gives; none for another kind.</summary>
    public static Currency? ToCurrency(this RewardType type) => type switch
    {
        RewardType.CurrencySoft => Currency.Soft,
        RewardType.CurrencyHard => Currency.Hard,
        RewardType.CurrencyXp => Currency.Xp,
        _ => null,
    };
}

/// <summary>A holder read as (kind, count) values, each kind at most once.</summary>
public interface ISortedRewards
{
    /// <summary>The values ordered by the designer's reward ordering.</summary>
    IEnumerable<(RewardType type, int count)> sortedValues { get; }
    IEnumerable<(RewardType type, int count)> values { get; }
}

public interface IResources : ISortedRewards
{
    bool isEmpty { get; }
    /// <summary>How many single rewards the holder splits into.</summary>
    int countAfterSplit { get; }
    bool HasRewardType(RewardType type);
    RewardType? singleRewardType { get; }
    int sortingOrder { get; }
    string humanReadable { get; }
    string humanReadableKMB { get; }
}

/// <summary>The designer's order of reward kinds: screens list values in it, and a kind left out comes last.</summary>
[Serializable]
public sealed class RewardsOrdering
{
    [SerializeField] private List<RewardType> m_order = new();

    public RewardsOrdering() { }

    public RewardsOrdering(IEnumerable<RewardType> order) => m_order = order.ToList();

    /// <summary>The asset the rewards manager reads the designer's ordering from.</summary>
    public const string AssetPath = "RewardsManager/RewardsOrdering";

    /// <summary>The kinds in their own value order: what a holder made without managers, or a game without the asset, sorts by.</summary>
    public static RewardsOrdering Default { get; } = new(Enum.GetValues<RewardType>());

    public IReadOnlyList<RewardType> order => m_order;

    public int GetSortingOrder(RewardType type)
    {
        int index = m_order.IndexOf(type);
        return index < 0 ? int.MaxValue : index;
    }
}

/// <summary>The rules every holder of reward values shares.</summary>
public static class ResourcesExtensions
{
    private const string UnlockingText = "Can't save as string unlocking reward type";

    public static bool IsEmpty(IResources resources) => resources.countAfterSplit == 0;

    public static bool HasRewardType(ISortedRewards resources, RewardType type)
    {
        foreach (var value in resources.values)
            if (value.type == type) return true;
        return false;
    }

    /// <summary>The kind of the only value; none for no value or more than one.</summary>
    public static RewardType? GetSingleRewardType(ISortedRewards resources)
    {
        RewardType? single = null;
        foreach (var value in resources.values)
        {
            if (single != null) return null;
            single = value.type;
        }
        return single;
    }

    public static int GetSortingOrder(RewardsOrdering ordering, ISortedRewards resources)
    {
        int order = int.MaxValue;
        foreach (var value in resources.values) order = Math.Min(order, ordering.GetSortingOrder(value.type));
        return order;
    }

    public static List<(RewardType type, int count)> GetSortedValues(RewardsOrdering ordering, ISortedRewards resources) =>
        resources.values.OrderBy(v => ordering.GetSortingOrder(v.type)).ToList();

    /// <summary>Each sorted value's text after two blanks; the empty string for an empty holder.</summary>
    public static string GetHumanReadable(ISortedRewards resources, bool useKBM)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (type, count) in resources.sortedValues) text.Append("  ").Append(GetHumanReadable(type, count, useKBM));
        return text.ToString();
    }

    /// <summary>
    /// What a template gives at the stage, each kind after two blanks: a fixed amount as it is, one
    /// that varies as its least and most ("80-470").
    /// </summary>
    public static string GetHumanReadableRange(RewardTemplate template, int stage, RewardsOrdering ordering, bool useKBM)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (type, min, max) in template.Ranges(stage).OrderBy(v => ordering.GetSortingOrder(v.type)))
        {
            text.Append("  ").Append(GetHumanReadable(type, min, useKBM));
            if (max != min) text.Append('-').Append(TryUseKMB(max, useKBM));
        }
        return text.ToString();
    }

    /// <summary>One value as rich text with its inline sprite.</summary>
    public static string GetHumanReadable(RewardType type, int count, bool useKBM)
    {
        string n = TryUseKMB(count, useKBM);
        switch (type)
        {
            case RewardType.Block: return "<sprite name=Block>" + n;
            case RewardType.Grid: return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Localization.GetText(VLocalizationSystem.LocalizationAlias.REWARD_TYPE_GRIDS), n);
            case RewardType.RestoreAllLives: return "<sprite name=Life>";
            case RewardType.CurrencySoft: return "<sprite name=Coin>" + n;
            case RewardType.CurrencyHard: return "<sprite name=Rune>" + n;
            case RewardType.CurrencyXp: return "<sprite name=Hammer>" + n;
            case RewardType.KingsCapacity: return "<sprite name=King>" + n;
            case RewardType.Lives: return "<sprite name=Life>" + n;
            case RewardType.InfiniteLives: return "<sprite name=Life>+" + TimeFormatter.ShortestFormat(count).value;
            case RewardType.Castle: return "<sprite name=Castle>";
            case RewardType.UnlockUnit:
            case RewardType.UnlockBlocksTier:
                Log.Warning(UnlockingText);
                return string.Empty;
            default: return string.Empty;
        }
    }

    public static string TryUseKMB(int count, bool useKBM) =>
        useKBM ? NumbersFormatter.ToKMB(count) : count.ToString(CultureInfo.InvariantCulture);
}
