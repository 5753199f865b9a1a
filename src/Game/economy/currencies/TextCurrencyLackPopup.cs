using System.Globalization;
using Game.App.Managers;
using Hud;
using Popups;
using VLocalizationSystem;

namespace Currencies;

/// <summary>
/// The not-enough-currency popup as the standard text popup: the title, the message with what is
/// lacking, one green button with what it costs, the close button, and the HUD showing the
/// currencies involved (and the shop button, expanded, unless the shop is open).
/// </summary>
public sealed class TextCurrencyLackPopup : ICurrencyLackPopup
{
    public async Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content)
    {
        var popup = Build(content);
        var result = await ManagersLocator.Get<PopupsManager>().ShowTextPopup(popup);
        // A popup closed without a result (closed from outside, say) counts as closed.
        return result?.pressedButton == BasePopupButtonType.Single ? CurrencyLackChoice.Button : CurrencyLackChoice.Close;
    }

    public static TextPopupContent Build(CurrencyLackPopupContent content)
    {
        var popup = new TextPopupContent
        {
            titleId = content.title,
            text = Format(content.message, content.messageArgument),
            singleButton = Format(content.button, content.buttonArgument),
            singleButtonStyle = UIComponents.WoodenButtonFillKey.Green,
            hasCloseButton = true,
        };
        foreach (var currency in content.shownCurrencies) popup.hudSettings.Set(currency, HudElementStatus.Shown);
        if (content.shopButtonExpanded) popup.hudSettings.Set(HudButton.Shop, HudElementStatus.ExpandedShown);
        return popup;
    }

    // The arguments are reward texts, which start with blanks that a sentence does not want.
    private static string Format(LocalizationKey key, string argument) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(key), argument.Trim());
}
