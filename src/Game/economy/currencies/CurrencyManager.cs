using Analytics;
using Game.App.Managers;
using Rewards;
using VEventManager;

namespace Currencies;

/// <summary>A balance changed; the HUD's currency plates follow it.</summary>
public sealed class CurrencyChanged(Currency currency, int value) : GameEvent
{
    public readonly Currency currency = currency;
    public readonly int value = value;
}

/// <summary>
/// The player's balances, kept only in the profile. Every grant goes through
/// <see cref="AddCurrency(Currency, int, GainMetadata)"/> and every payment through <see cref="TrySpend"/>.
/// </summary>
public class CurrencyManager : DependentManager
{
    protected override void OnInitialize() { }

    protected override void OnClearManager() { }

    public int GetCurrency(Currency currency) => m_managers.profile.currencies[currency];

    public bool HasCurrency(Currency currency, int value) => GetCurrency(currency) >= value;

    public bool HasCurrency(Currency currency) => GetCurrency(currency) != 0;

    /// <summary>True when every present amount of the price is held; an empty price is affordable.</summary>
    public bool HasPrice(Price price)
    {
        foreach (var (currency, count) in price.currencies)
            if (GetCurrency(currency) < count) return false;
        return true;
    }

    /// <summary>Takes every present amount of the price, without an affordability test.</summary>
    public void Spend(Price price, SpentMetadata metadata)
    {
        foreach (var (currency, count) in price.currencies) ChangeBalance(currency, -count);
    }

    /// <summary>Spends the price when it is held and answers whether it was spent.</summary>
    /// <remarks>
    /// An unaffordable price is refused. The offer to convert the lack or open the shop belongs to
    /// the shop's screens; until they exist nothing is spent and the answer is false.
    /// </remarks>
    public virtual Task<bool> TrySpend(Price price, SpentMetadata metadata)
    {
        if (!HasPrice(price)) return Task.FromResult(false);
        Spend(price, metadata);
        return Task.FromResult(true);
    }

    public void AddCurrency(Currency currency, int value, GainMetadata metadata)
    {
        if (value < 0)
        {
            Engine.Platform.Log.Error("Adding currency can't be negative!");
            return;
        }
        ChangeBalance(currency, value);
    }

    public void AddCurrency((Currency currency, int value) pair, GainMetadata metadata) => AddCurrency(pair.currency, pair.value, metadata);

    /// <summary>Every balance to 0 (the profile migration's economy rebuild); each currency announces its balance, changed or not.</summary>
    public void ClearCurrencies()
    {
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++) SetCurrency(currency, 0);
    }

    private void ChangeBalance(Currency currency, int delta)
    {
        if (delta == 0) return;
        SetCurrency(currency, m_managers.profile.currencies[currency] + delta);
    }

    /// <summary>Stores the balance and books the difference in the analytics totals: a rise as gained, a fall as spent.</summary>
    private void SetCurrency(Currency currency, int value)
    {
        var profile = m_managers.profile;
        long old = profile.currencies[currency];
        profile.currencies[currency] = value;
        if (value > old) profile.gameplayAnalytics.AddTotalCurrencyGained(currency, value - old);
        else if (value < old) profile.gameplayAnalytics.AddTotalCurrencySpent(currency, old - value);
        m_eventManager.Raise(new CurrencyChanged(currency, value));
    }
}
