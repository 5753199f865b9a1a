using Engine.Platform;

namespace Currencies;

/// <summary>The currencies; the value is the index into every per-currency array.</summary>
public enum Currency
{
    Soft = 0,
    Hard = 1,
    Xp = 2,
}

public static class CurrencyExtentions
{
    /// <summary>The length of every per-currency array.</summary>
    public const int currenciesArrayCount = 3;

    public const Currency first = Currency.Soft;
    public const Currency end = Currency.Xp;

    /// <summary>The currency of exactly "Soft", "Hard" or "Xp"; none (with a warning) for any other text.</summary>
    public static Currency? ParseString(string? text)
    {
        switch (text)
        {
            case "Soft": return Currency.Soft;
            case "Hard": return Currency.Hard;
            case "Xp": return Currency.Xp;
            default:
                Log.Warning(string.Format("Invalid string Currency '{0}'", text));
                return null;
        }
    }
}

/// <summary>Read access to an amount of each currency.</summary>
public interface IReadonlyCurrencyResources
{
    int GetCurrency(Currency currency);
    bool HasCurrency(Currency currency, int value);
    bool HasCurrency(Currency currency);
    /// <summary>The present (non-zero) amounts in currency order.</summary>
    IEnumerable<(Currency currency, int count)> currencies { get; }
}

public interface ICurrencyResources
{
    void AddCurrency(Currency currency, int count);
    void AddCurrency((Currency currency, int count) pair);
}
