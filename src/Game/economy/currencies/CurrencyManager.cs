using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Rewards;
using VEventManager;
using VLocalizationSystem;

namespace Currencies;

/// <summary>A balance changed; the HUD's currency plates follow it.</summary>
public sealed class CurrencyChanged(Currency currency, int value) : GameEvent
{
    public readonly Currency currency = currency;
    public readonly int value = value;
}

/// <summary>
/// The player's balances, kept only in the profile. Every grant goes through <see cref="Add"/> or
/// <see cref="AddCurrency(Currency, int, GainMetadata)"/> and every payment through <see cref="TrySpend"/>,
/// which offers the not-enough-currency popup when a price is out of reach.
/// </summary>
/// <remarks>A balance never goes below 0: a spend that cannot be covered is refused as a whole.</remarks>
public class CurrencyManager : DependentManager, IReadonlyCurrencyResources
{
    private CurrencyConverter? m_currencyConverter;

    /// <summary>The popup asked when a price cannot be paid.</summary>
    public ICurrencyLackPopup lackPopup { get; set; } = new TextCurrencyLackPopup();

    private IShopGate? m_shop;

    /// <summary>The shop the popup sends the player to; the game's own unless a scene or test sets another.</summary>
    public IShopGate shop
    {
        get => m_shop ??= new Shop.ShopGate(m_managers);
        set => m_shop = value;
    }

    protected override void OnInitialize() => m_currencyConverter = new CurrencyConverter(m_managers.configs.config);

    protected override void OnClearManager() => m_currencyConverter = null;

    public CurrencyConverter converter => m_currencyConverter ?? throw new InvalidOperationException("The currency manager is not initialised.");

    public int GetCurrency(Currency currency) => m_managers.profile.currencies[currency];

    public bool HasCurrency(Currency currency, int value) => GetCurrency(currency) >= value;

    public bool HasCurrency(Currency currency) => GetCurrency(currency) != 0;

    public IEnumerable<(Currency currency, int count)> currencies
    {
        get
        {
            for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++)
                if (GetCurrency(currency) is var balance and not 0) yield return (currency, balance);
        }
    }

    /// <summary>True when every present amount of the price is held; an empty price is affordable.</summary>
    public bool HasPrice(Price price)
    {
        foreach (var (currency, count) in price.currencies)
            if (GetCurrency(currency) < count) return false;
        return true;
    }

    /// <summary>Takes every present amount of the price.</summary>
    /// <remarks>
    /// A price the balances do not cover, or with a negative amount (which would pay the player for
    /// spending), is refused as a whole and logged: no balance goes below 0 and none rises.
    /// </remarks>
    public void Spend(Price price, SpentMetadata metadata)
    {
        if (HasNegativeAmount(price))
        {
            Log.Error($"Spending {price}, which has a negative amount, is refused.");
            return;
        }
        if (!HasPrice(price))
        {
            Log.Error($"Spending {price} that the balances do not cover is refused.");
            return;
        }
        foreach (var (currency, count) in price.currencies.ToList())
        {
            RaiseSpent(currency, count, metadata);
            ChangeBalance(currency, -count);
        }
    }

    /// <summary>Gives every present amount of the price; one with a negative amount is refused as a whole and logged.</summary>
    public void Add(Price price, GainMetadata metadata)
    {
        if (HasNegativeAmount(price))
        {
            Log.Error($"Adding {price}, which has a negative amount, is refused.");
            return;
        }
        foreach (var (currency, count) in price.currencies.ToList())
        {
            RaiseGained(currency, count, metadata);
            ChangeBalance(currency, count);
        }
    }

    private static bool HasNegativeAmount(Price price) => price.currencies.Any(c => c.count < 0);

    /// <summary>
    /// Spends the price when it is held; otherwise offers the popup that converts the lack into Hard
    /// or opens the shop. True when the price was spent.
    /// </summary>
    public virtual Task<bool> TrySpend(Price price, SpentMetadata metadata) => TrySpend(price, metadata, null);

    /// <summary>
    /// As <see cref="TrySpend(Price, SpentMetadata)"/>; <paramref name="stillWanted"/> is asked again
    /// after the lack popup, before anything is converted or spent: what the price was to buy may be
    /// gone by then (all lives back, the box opened), and a spend that buys nothing is not made.
    /// </summary>
    public async Task<bool> TrySpend(Price price, SpentMetadata metadata, Func<bool>? stillWanted)
    {
        if (HasNegativeAmount(price))
        {
            Log.Error($"Spending {price}, which has a negative amount, is refused.");
            return false;
        }
        if (HasPrice(price))
        {
            Spend(price, metadata);
            return true;
        }

        var balances = this;
        var lack = CurrencyMath.OnlyPositive(CurrencyMath.Difference(price, balances));
        var convertedToHardLack = lack.ConvertedTo(Currency.Hard, converter);
        var payable = CurrencyMath.Min(CurrencyMath.GetOnlyPriceCurrencies(balances, price), price);
        bool hasConvertedPrice = HasPrice(CurrencyMath.Sum(payable, convertedToHardLack));
        // With nothing to convert and no shop that sells runes, the popup still says what is lacking,
        // with one button that only closes it: a price refused without a word reads as a dead button,
        // and a shop that sells no runes is a loop with no way out.
        bool noticeOnly = !hasConvertedPrice && !shop.Sells(Currency.Hard);
        bool runesLacking = lack.countAfterSplit == 1 && lack.HasCurrency(Currency.Hard);

        bool hardOnly = runesLacking && !noticeOnly;
        var shown = lack.currencies.Select(c => c.currency).Append(Currency.Hard).Distinct().OrderBy(c => c).ToList();
        var content = new CurrencyLackPopupContent(
            LocalizationAlias.LACK_POPUP_TITLE,
            hardOnly ? LocalizationAlias.LACK_POPUP_HARD_MESSAGE : runesLacking ? LocalizationAlias.LACK_POPUP_HARD_HOW_TO_WIN : LocalizationAlias.LACK_POPUP_MESSAGE,
            lack.humanReadable,
            noticeOnly ? LocalizationAlias.BUTTON_OK : hardOnly ? LocalizationAlias.LACK_POPUP_HARD_BUTTON : LocalizationAlias.LACK_POPUP_BUTTON,
            noticeOnly ? "" : convertedToHardLack.humanReadable,
            shown,
            !shop.isShopOpen && !noticeOnly);

        var choice = await lackPopup.Show(content);
        if (choice != CurrencyLackChoice.Button || noticeOnly)
        {
            m_eventManager.Raise(new CurrencyLackShown(lack, convertedToHardLack, CurrencyLackShown.Result.Close, metadata.reason));
            return false;
        }

        if (hasConvertedPrice)
        {
            // The balances may have changed while the popup was open; a conversion they no longer cover
            // is not made, and the popup counts as closed.
            if (!HasPrice(CurrencyMath.Sum(payable, convertedToHardLack)))
            {
                Log.Warning("The balances changed while the not-enough-currency popup was open; nothing was converted or spent.");
                m_eventManager.Raise(new CurrencyLackShown(lack, convertedToHardLack, CurrencyLackShown.Result.Close, metadata.reason));
                return false;
            }
            if (stillWanted?.Invoke() == false)
            {
                Log.Warning("What the price was to buy is no longer wanted; nothing was converted or spent.");
                m_eventManager.Raise(new CurrencyLackShown(lack, convertedToHardLack, CurrencyLackShown.Result.Close, metadata.reason));
                return false;
            }
            m_eventManager.Raise(new CurrencyLackShown(lack, convertedToHardLack, CurrencyLackShown.Result.Convert, metadata.reason));
            Spend(convertedToHardLack, metadata.ChangeReason(CurrencySpentReason.Conversion));
            Add(lack, metadata.ToGainMetadata(RewardReason.Conversion));
            Spend(price, metadata);
            return true;
        }

        m_eventManager.Raise(new CurrencyLackShown(lack, convertedToHardLack, CurrencyLackShown.Result.Shop, metadata.reason));
        await shop.ShowShop(ShopScreenShown.Reason.LackPopup, Currency.Hard);
        return false;
    }

    /// <summary>Spends one amount when it is held: 0 is spent at once, a negative amount is refused.</summary>
    public bool TrySpendCurrency(Currency currency, int value, SpentMetadata metadata)
    {
        if (value == 0) return true;
        if (value < 0)
        {
            Log.Error("Spending currency can't be negative!");
            return false;
        }
        if (GetCurrency(currency) < value) return false;
        RaiseSpent(currency, value, metadata);
        ChangeBalance(currency, -value);
        return true;
    }

    public void AddCurrency(Currency currency, int value, GainMetadata metadata)
    {
        if (value < 0)
        {
            Log.Error("Adding currency can't be negative!");
            return;
        }
        RaiseGained(currency, value, metadata);
        ChangeBalance(currency, value);
    }

    public void AddCurrency((Currency currency, int value) pair, GainMetadata metadata) => AddCurrency(pair.currency, pair.value, metadata);

    /// <summary>Every balance to 0 (the profile migration's economy rebuild); each currency announces its balance, changed or not.</summary>
    public void ClearCurrencies()
    {
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++) SetCurrency(currency, 0);
    }

    /// <summary>The inline sprite tag of a currency in rich text.</summary>
    public static string? GetCurrencySpriteName(Currency currency) => currency switch
    {
        Currency.Soft => "<sprite name=Coin>",
        Currency.Hard => "<sprite name=Rune>",
        Currency.Xp => "<sprite name=Hammer>",
        _ => null,
    };

    /// <summary>
    /// Books a spend against the paid stock: the spend counts as paid while any stock is left, and
    /// is numbered since the stock was last topped up.
    /// </summary>
    private void RaiseSpent(Currency currency, int amount, SpentMetadata metadata)
    {
        if (amount <= 0) return;
        var wrapper = m_managers.profile.currencies;
        int paid = wrapper.GetPaidCount(currency);
        wrapper.SetPaidCount(currency, Math.Max(paid - amount, 0));
        int number = wrapper.GetPaidNumber(currency) + 1;
        wrapper.SetPaidNumber(currency, number);
        m_eventManager.Raise(new CurrencySpent(currency, amount, paid > 0, number, metadata));
    }

    /// <summary>Currency from an offer is paid stock: it tops the stock up and restarts the numbering.</summary>
    private void RaiseGained(Currency currency, int amount, GainMetadata metadata)
    {
        if (amount <= 0) return;
        if (metadata.reason == RewardReason.Offer)
        {
            var wrapper = m_managers.profile.currencies;
            wrapper.SetPaidCount(currency, wrapper.GetPaidCount(currency) + amount);
            wrapper.SetPaidNumber(currency, 0);
        }
        m_eventManager.Raise(new CurrencyGained(currency, amount, metadata));
    }

    private void ChangeBalance(Currency currency, int delta)
    {
        if (delta == 0) return;
        long value = (long)GetCurrency(currency) + delta;
        if (value < 0)
        {
            Log.Error($"A change of {delta} {currency} would take the balance below 0; it stops at 0.");
            value = 0;
        }
        SetCurrency(currency, (int)Math.Min(value, int.MaxValue));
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
