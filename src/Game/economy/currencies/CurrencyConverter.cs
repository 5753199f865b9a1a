using Game.App.Config;

namespace Currencies;

/// <summary>
/// The configuration's conversion rows, kept only in the inverse direction: how many units of one
/// currency buy a given amount of another.
/// </summary>
/// <remarks>
/// The multipliers are kept and divided by in double precision: a single-precision reciprocal makes
/// 70 ÷ 10 come out a hair above 7, which rounds up to an overcharge.
/// </remarks>
public sealed class CurrencyConverter
{
    private const int Count = CurrencyExtentions.currenciesArrayCount;

    // [to, from]: the multiplier of the row converting from into to.
    private readonly double?[,] m_multipliers = new double?[Count, Count];

    public CurrencyConverter(IEnumerable<CurrencyConvertation>? rows)
    {
        foreach (var row in rows ?? [])
        {
            if (CurrencyExtentions.ParseString(row.from) is not { } from || CurrencyExtentions.ParseString(row.to) is not { } to) continue;
            if (!(row.multiplier > 0)) continue;
            m_multipliers[(int)to, (int)from] = row.multiplier;
        }
    }

    public CurrencyConverter(ConfigData config) : this(config.currencyConvertation) { }

    /// <summary>The units of <paramref name="from"/> whose conversion yields <paramref name="count"/> units of <paramref name="to"/>; none without a row.</summary>
    public double? TryConvertInversed(Currency from, int count, Currency to)
    {
        int f = (int)from, t = (int)to;
        if (f < 0 || f >= Count || t < 0 || t >= Count) return null;
        return m_multipliers[t, f] is { } multiplier ? count / multiplier : null;
    }
}
