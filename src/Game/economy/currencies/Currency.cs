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
}
