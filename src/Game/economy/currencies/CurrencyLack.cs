using Analytics;
using VLocalizationSystem;

namespace Currencies;

/// <summary>What the not-enough-currency popup shows: its texts (keys with their one argument) and the HUD it opens with.</summary>
/// <param name="shownCurrencies">The currency plates shown above the popup.</param>
/// <param name="shopButtonExpanded">Whether the HUD's shop button is shown expanded (not while the shop is open).</param>
public sealed record CurrencyLackPopupContent(
    LocalizationKey title,
    LocalizationKey message,
    string messageArgument,
    LocalizationKey button,
    string buttonArgument,
    IReadOnlyList<Currency> shownCurrencies,
    bool shopButtonExpanded);

/// <summary>How the player left the popup: its one button, or the close button.</summary>
public enum CurrencyLackChoice
{
    Close = 0,
    Button = 1,
}

/// <summary>The popup the currency manager asks when a price cannot be paid.</summary>
public interface ICurrencyLackPopup
{
    Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content);
}

/// <summary>The shop as far as paying needs it: whether it sells anything here, and opening it on a category.</summary>
public interface IShopGate
{
    bool isShopAvailable { get; }
    bool isShopOpen { get; }
    /// <summary>Whether the shop sells the currency for what this build takes (game currency, never real money).</summary>
    bool Sells(Currency currency) => isShopAvailable;
    /// <summary>Opens the shop (or switches the open one to the category) and completes when the shop screen is closed.</summary>
    Task ShowShop(ShopScreenShown.Reason reason, Currency category);
}
