using Currencies;
using Game.App.Managers;

namespace Rewards;

/// <summary>
/// An amount of each currency: every price in the game, and the currency part of every grant.
/// Amounts are signed; a currency counts as present when its amount is not 0.
/// </summary>
public sealed class Price : IResources, ICurrencyResources, IReadonlyCurrencyResources, IComparable<Price>
{
    private readonly int[] m_currencies = new int[CurrencyExtentions.currenciesArrayCount];
    private int m_nonEmptyCount;
    private readonly LazyManagers? m_managers;

    /// <summary>A price that reaches no managers: its texts use the default ordering, and it cannot convert.</summary>
    public Price() { }

    public Price(LazyManagers? managers) => m_managers = managers;

    /// <summary>The configuration's list of amounts, added in list order (a currency listed twice is summed).</summary>
    public Price(LazyManagers? managers, Game.App.Config.Price? configurationPrice) : this(managers)
    {
        if (configurationPrice?.currencies == null) return;
        foreach (var entry in configurationPrice.currencies) AddCurrency(entry.currency, entry.value);
    }

    /// <summary>A new empty price from the rewards manager.</summary>
    public static Price empty => ManagersLocator.Get<RewardsManager>().CreateEmptyPrice();

    public LazyManagers? managers => m_managers;

    public int this[Currency currency] => GetCurrency(currency);

    public bool isEmpty => m_nonEmptyCount == 0;

    /// <summary>One single reward per present currency.</summary>
    public int countAfterSplit => m_nonEmptyCount;

    public bool HasRewardType(RewardType type) => ResourcesExtensions.HasRewardType(this, type);

    public RewardType? singleRewardType => ResourcesExtensions.GetSingleRewardType(this);

    public int sortingOrder => ResourcesExtensions.GetSortingOrder(ordering, this);

    public string humanReadable => ResourcesExtensions.GetHumanReadable(this, false);

    public string humanReadableKMB => ResourcesExtensions.GetHumanReadable(this, true);

    public IEnumerable<(RewardType type, int count)> sortedValues => ResourcesExtensions.GetSortedValues(ordering, this);

    public IEnumerable<(RewardType type, int count)> values
    {
        get
        {
            foreach (var (currency, count) in currencies) yield return (currency.ToRewardType(), count);
        }
    }

    private RewardsOrdering ordering => RewardsManager.OrderingOf(m_managers);

    /// <summary>Ignores unknown currencies and a count of 0.</summary>
    public void AddCurrency(Currency currency, int count)
    {
        int index = (int)currency;
        if (index < 0 || index >= m_currencies.Length || count == 0) return;
        int old = m_currencies[index];
        int now = old + count;
        m_currencies[index] = now;
        if (old == 0 && now != 0) m_nonEmptyCount++;
        else if (old != 0 && now == 0) m_nonEmptyCount--;
    }

    public void AddCurrency((Currency currency, int count) pair) => AddCurrency(pair.currency, pair.count);

    public int GetCurrency(Currency currency)
    {
        int index = (int)currency;
        return index < 0 || index >= m_currencies.Length ? 0 : m_currencies[index];
    }

    public bool HasCurrency(Currency currency) => GetCurrency(currency) != 0;

    public bool HasCurrency(Currency currency, int count) => GetCurrency(currency) >= count;

    /// <summary>The present currencies in currency order, read as the walk goes.</summary>
    public IEnumerable<(Currency currency, int count)> currencies
    {
        get
        {
            for (int i = 0; i < m_currencies.Length; i++)
                if (m_currencies[i] != 0) yield return ((Currency)i, m_currencies[i]);
        }
    }

    public int CompareTo(Price? other) => other == null ? 1 : sortingOrder.CompareTo(other.sortingOrder);

    /// <summary>Each present amount times the factor, rounded to the nearest integer (halves to even).</summary>
    public Price MultipliedRounded(float factor)
    {
        var result = new Price(m_managers);
        foreach (var (currency, count) in currencies) result.AddCurrency(currency, (int)MathF.Round(count * factor, MidpointRounding.ToEven));
        return result;
    }

    /// <summary>This price in one currency, through the currency manager's conversion table.</summary>
    public Price ConvertedTo(Currency target) => ConvertedTo(target, (m_managers ?? new LazyManagers()).currencies.converter);

    public Price ConvertedToHard() => ConvertedTo(Currency.Hard);

    /// <summary>
    /// Every amount the table converts into the target becomes target units, summed and rounded up;
    /// an amount with no conversion keeps its own currency.
    /// </summary>
    /// <remarks>The sum is kept in double precision, so a whole quotient is never pushed past its integer by rounding.</remarks>
    public Price ConvertedTo(Currency target, CurrencyConverter converter)
    {
        var result = new Price(m_managers);
        double sum = 0;
        foreach (var (currency, count) in currencies)
        {
            if (currency == target)
            {
                sum += count;
                continue;
            }
            if (converter.TryConvertInversed(target, count, currency) is { } converted) sum += converted;
            else result.AddCurrency(currency, count);
        }
        result.AddCurrency(target, (int)Math.Ceiling(sum));
        return result;
    }

    public override string ToString() => isEmpty ? "(empty)" : string.Join(", ", currencies.Select(c => c.currency + " " + c.count));
}
