/*
 * Combines and filters amounts per currency; the currency manager uses it to work out what a price
 * lacks and what the balances can already pay. Methods returning a Price fill a fresh one, while
 * AddCurrencies and RemoveCurrencies change their target in place. For a lack, Difference
 * subtracts the balances and OnlyPositive then drops the covered currencies.
 */
using Rewards;

namespace Currencies;

/// <summary>Arithmetic on currency bundles; every result is a new price.</summary>
public static class CurrencyMath
{
    private static Price New(Price like) => new(like.managers);

    public static void AddCurrencies(ICurrencyResources target, IReadonlyCurrencyResources value)
    {
        // The list is a snapshot, so adding cannot disturb the enumeration when target and value
        // are the same object.
        foreach (var pair in value.currencies.ToList()) target.AddCurrency(pair);
    }

    public static void RemoveCurrencies(ICurrencyResources target, IReadonlyCurrencyResources value)
    {
        foreach (var (currency, count) in value.currencies.ToList()) target.AddCurrency(currency, -count);
    }

    public static Price Sum(Price a, IReadonlyCurrencyResources b)
    {
        var result = New(a);
        AddCurrencies(result, a);
        AddCurrencies(result, b);
        return result;
    }

    /// <summary>
    /// Currencies held only by b come out negative: 10 Soft minus 4 Soft and 5 Hard gives 6 Soft
    /// and -5 Hard.
    /// </summary>
    public static Price Difference(Price a, IReadonlyCurrencyResources b)
    {
        var result = New(a);
        AddCurrencies(result, a);
        RemoveCurrencies(result, b);
        return result;
    }

    public static Price InversedCurrencies(Price a)
    {
        var result = New(a);
        RemoveCurrencies(result, a);
        return result;
    }

    public static Price OnlyPositive(Price a) => Where(a, count => count > 0);

    public static Price OnlyNegative(Price a) => Where(a, count => count < 0);

    /// <summary>The amounts of <paramref name="source"/> in the currencies the price holds.</summary>
    public static Price GetOnlyPriceCurrencies(IReadonlyCurrencyResources source, Price price)
    {
        var result = New(price);
        // The source's amount may exceed the price's, so TrySpend caps the result with Min.
        foreach (var (currency, _) in price.currencies) result.AddCurrency(currency, source.GetCurrency(currency));
        return result;
    }

    public static Price Min(Price a, IReadonlyCurrencyResources b) => PerCurrency(a, b, Math.Min);

    public static Price Max(Price a, IReadonlyCurrencyResources b) => PerCurrency(a, b, Math.Max);

    /// <summary>Each amount times the factor, rounded to the nearest integer with halves to even.</summary>
    public static Price Multiply(Price a, decimal factor)
    {
        var result = New(a);
        // 5 × 0.5 = 2.5 gives 2 and 7 × 0.5 = 3.5 gives 4; a product beyond int makes the cast
        // throw.
        foreach (var (currency, count) in a.currencies) result.AddCurrency(currency, (int)Math.Round(count * factor, MidpointRounding.ToEven));
        return result;
    }

    private static Price Where(Price a, Func<int, bool> keep)
    {
        var result = New(a);
        foreach (var (currency, count) in a.currencies)
            if (keep(count)) result.AddCurrency(currency, count);
        return result;
    }

    private static Price PerCurrency(Price a, IReadonlyCurrencyResources b, Func<int, int, int> pick)
    {
        var result = New(a);
        // Visits currencies absent from a too, so Max of an empty price and 5 Hard is 5 Hard.
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++)
            result.AddCurrency(currency, pick(a.GetCurrency(currency), b.GetCurrency(currency)));
        return result;
    }
}
