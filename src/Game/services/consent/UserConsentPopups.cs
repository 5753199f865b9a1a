using Game.App.Managers;
using Popups;
using UIComponents;
using VLocalizationSystem;
using VModules.LinkOpener;
using VModules.UserConsent;

namespace Game.Services.Consent;

/// <summary>The consent popups drawn as the game's own text popups.</summary>
public abstract class GameConsentPopup : AUserConsentPopup
{
    protected readonly LazyManagers m_managers = new();

    /// <summary>What shows the text popup; tests answer it without a screen.</summary>
    internal static Func<TextPopupContent, Task<TextPopup.Result?>>? showOverride;

    protected abstract TextPopupContent Build();

    protected abstract EConsent Answer(BasePopupButtonType pressed);

    public override void Start() => _ = Run();

    private async Task Run()
    {
        var content = Build();
        var show = showOverride ?? m_managers.popups.ShowTextPopup;
        TextPopup.Result? result;
        try
        {
            result = await show(content);
        }
        catch (Exception ex)
        {
            Engine.Platform.Log.Exception(ex);
            result = null;
        }
        Close(Answer(result?.pressedButton ?? BasePopupButtonType.Close));
    }

    /// <summary>A link whose address is the text of a key, opened in the system browser.</summary>
    protected static Hyperlink Link(LocalizationKey key) => new() { url = Localization.GetText(key), useInAppBrowser = false };
}

/// <summary>The first-start legal terms: one accept button and no close button; any other way out is a refusal.</summary>
public sealed class UserConsentInitialPopupWrapper : GameConsentPopup
{
    protected override TextPopupContent Build()
    {
        var content = new TextPopupContent
        {
            titleId = LocalizationAlias.USER_CONSENT_INITIAL_POPUP_TITLE,
            textId = LocalizationAlias.USER_CONSENT_INITIAL_POPUP_MESSAGE,
            singleButtonId = LocalizationAlias.USER_CONSENT_INITIAL_POPUP_ACCEPT_BUTTON,
            singleButtonStyle = WoodenButtonFillKey.Yellow,
            hasCloseButton = false,
        };
        content.SetTextHyperlinks([Link(LocalizationAlias.URL_TERMS_OF_SERVICE), Link(LocalizationAlias.URL_PRIVACY_POLICY)]);
        return content;
    }

    protected override EConsent Answer(BasePopupButtonType pressed) =>
        pressed == BasePopupButtonType.Single ? EConsent.ACCEPT : EConsent.DENY;
}

/// <summary>The personalised-ads question of the settings: deny, accept, or close without an answer.</summary>
public sealed class UserConsentSettingsPopupWrapper : GameConsentPopup
{
    protected override TextPopupContent Build()
    {
        var content = new TextPopupContent
        {
            titleId = LocalizationAlias.USER_CONSENT_PERSONALIZED_ADS_SETTINGS_POPUP_TITLE,
            textId = LocalizationAlias.USER_CONSENT_PERSONALIZED_ADS_SETTINGS_POPUP_MESSAGE,
            doubleLeftButtonId = LocalizationAlias.USER_CONSENT_PERSONALIZED_ADS_SETTINGS_POPUP_DENY_BUTTON,
            doubleLeftButtonStyle = WoodenButtonFillKey.Regular,
            doubleRightButtonId = LocalizationAlias.USER_CONSENT_PERSONALIZED_ADS_SETTINGS_POPUP_ACCEPT_BUTTON,
            doubleRightButtonStyle = WoodenButtonFillKey.Yellow,
        };
        content.SetTextHyperlinks([Link(LocalizationAlias.URL_PRIVACY_POLICY)]);
        return content;
    }

    protected override EConsent Answer(BasePopupButtonType pressed) => pressed switch
    {
        BasePopupButtonType.DoubleLeft => EConsent.DENY,
        BasePopupButtonType.DoubleRight => EConsent.ACCEPT,
        _ => EConsent.CANCEL,
    };
}

/// <summary>Runs the legal-terms step of the start-up once.</summary>
public sealed class UserConsentManager : IndependentManager
{
    protected override void OnInitialize() => UserConsent.Initialize();

    /// <summary>The start-up's entry: asks for the terms unless they are accepted.</summary>
    public Task ShowLegalTermsPopupAsync() => UserConsent.ShowLegalTermsPopupAsync(false);
}
