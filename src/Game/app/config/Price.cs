using Currencies;
using VModules.GameConfiguration;

namespace Game.App.Config;

/// <summary>A price as the configuration writes it: a list of currency amounts.</summary>
public sealed class Price
{
    public List<CurrencyPrice> currencies = new();
}

public sealed class CurrencyPrice
{
    public Currency currency;
    public int value;
}
