using Currencies;
using Game.App.Managers;

namespace Rewards;

/// <summary>
/// An amount of each currency: prices of upgrades and sales, and the currency part of grants.
/// Amounts are signed; a currency counts as present when its amount is not 0.
/// </summary>
public sealed class Price
{
    private readonly int[] m_currencies = new int[CurrencyExtentions.currenciesArrayCount];
    private int m_nonEmptyCount;
    private readonly LazyManagers? m_managers;

    public Price() { }

    public Price(LazyManagers? managers) => m_managers = managers;

    /// <summary>The configuration's list of amounts, added in list order (a currency listed twice is summed).</summary>
    public Price(LazyManagers? managers, Game.App.Config.Price? configurationPrice) : this(managers)
    {
        if (configurationPrice?.currencies == null) return;
        foreach (var entry in configurationPrice.currencies) AddCurrency((Currency)(int)entry.currency, entry.value);
    }

    public LazyManagers? managers => m_managers;

    public bool isEmpty => m_nonEmptyCount == 0;

    public int this[Currency currency] => GetCurrency(currency);

    /// <summary>The number of currencies with a non-zero amount.</summary>
    public int currenciesCount => m_nonEmptyCount;

    /// <summary>One single reward per present currency.</summary>
    public int countAfterSplit => m_nonEmptyCount;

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

    public override string ToString() => isEmpty ? "(empty)" : string.Join(", ", currencies.Select(c => c.currency + " " + c.count));
}
