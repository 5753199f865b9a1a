using Currencies;

namespace Game.Tests.Core;

/// <summary>A not-enough-currency popup the player closes at once; counts how often it was asked.</summary>
public sealed class ClosedLackPopup : ICurrencyLackPopup
{
    public int shown { get; private set; }

    public Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content)
    {
        shown++;
        return Task.FromResult(CurrencyLackChoice.Close);
    }
}
