using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using VModules.UserConsent;
using Popups;
using VLocalizationSystem;

namespace Game.App.Settings;

/// <summary>
/// The settings the start screen opens: the graphics quality, the feedback page, the personalised
/// ads question, and hidden taps that copy support data to the clipboard. The copy taps leak the
/// device identifier, the profile and the error log, so they answer only in a development build.
/// </summary>
public sealed class SettingsPopup : Component
{
    /// <summary>What the clipboard holds after a tap that copies nothing.</summary>
    public const string EmptyCopy = "empty";

    [SerializeField] internal TextLabel? m_qualityButtonText;
    [SerializeField] internal GameObject? m_uuidClicksEffect;
    [SerializeField] internal GameObject? m_errorsClicksEffect;
    [SerializeField] internal GameObject? m_profileClicksEffect;
    [SerializeField] internal GameObject? m_configClicksEffect;
    [SerializeField] internal int m_uuidClicksCount = 5;
    [SerializeField] internal int m_errorsClicksCount = 10;
    [SerializeField] internal int m_profileClicksCount = 15;
    [SerializeField] internal int m_configClicksCount = 20;
    private bool m_clicksUnlocked;
    private int m_copyClicks;
    private readonly LazyManagers m_managers = new();

    /// <summary>Opens the settings over the current screen; completes when they are closed.</summary>
    public static Task ShowAsync()
    {
        SettingsPopupTemplate.Register();
        return ManagersLocator.Get<PopupsManager>().Show(SettingsPopupTemplate.Name);
    }

    public TextLabel? qualityButtonText { get => m_qualityButtonText; set => m_qualityButtonText = value; }

    public void SetEffects(GameObject? uuid, GameObject? errors, GameObject? profile, GameObject? config)
    {
        m_uuidClicksEffect = uuid;
        m_errorsClicksEffect = errors;
        m_profileClicksEffect = profile;
        m_configClicksEffect = config;
    }

    public void SetClicksCounts(int uuid, int errors, int profile, int config)
    {
        m_uuidClicksCount = uuid;
        m_errorsClicksCount = errors;
        m_profileClicksCount = profile;
        m_configClicksCount = config;
    }

    public bool clicksUnlocked => m_clicksUnlocked;

    public int copyClicks => m_copyClicks;

    protected override void Start()
    {
        UpdateQualityText();
        HideEffects();
    }

    public void OnChangeQuality()
    {
        var settings = m_managers.profile.settings;
        settings.isLowQuality = !settings.isLowQuality;
        UpdateQualityText();
    }

    /// <summary>The label names the quality the button switches to.</summary>
    public static string QualityText(bool isLowQuality) =>
        Format(Localization.GetText(LocalizationAlias.SETTINGS_POPUP_CHANGE_QUALITY_BUTTON),
            Localization.GetText(isLowQuality ? LocalizationAlias.SETTINGS_POPUP_QUALITY_HIGH : LocalizationAlias.SETTINGS_POPUP_QUALITY_LOW));

    // A translation without its "{0}", or with a stray brace, still gives a label instead of an exception.
    private static string Format(string template, string value) => template.Replace("{0}", value, StringComparison.Ordinal);

    private void UpdateQualityText()
    {
        if (m_qualityButtonText != null) m_qualityButtonText.Text = QualityText(m_managers.profile.settings.isLowQuality);
    }

    /// <summary>Opens the configuration's feedback page; the link checker refuses anything but a web address.</summary>
    public void OnFeedback() => LinkOpener.Open(m_managers.configs.config.Settings.rateMeOtherLink);

    /// <summary>Asks the personalised-ads question again; that popup stores the answer.</summary>
    public Task OnAdSettings() => UserConsent.ShowPersonalizedAdsPopupAsync();

    public void UnlockClicks()
    {
        if (!Application.IsDevelopmentBuild) return;
        m_clicksUnlocked = true;
    }

    public void OnCopyClick()
    {
        if (!m_clicksUnlocked || !Application.IsDevelopmentBuild) return;
        HideEffects();
        Clipboard.SetText(EmptyCopy);
        m_copyClicks++;
        if (m_copyClicks == m_uuidClicksCount) Copy(DeviceInfo.DeviceUniqueIdentifier, m_uuidClicksEffect);
        if (m_copyClicks == m_errorsClicksCount)
        {
            m_managers.profile.SaveDataImmediately();
            Copy(m_managers.errors.ToHumanReadable(), m_errorsClicksEffect);
        }
        if (m_copyClicks == m_profileClicksCount)
        {
            m_managers.profile.SaveDataImmediately();
            Copy(m_managers.profile.GetSerializedData(), m_profileClicksEffect);
        }
        if (m_copyClicks == m_configClicksCount) Copy(Json.Serialize(m_managers.configs.config), m_configClicksEffect);
    }

    private static void Copy(string text, GameObject? effect)
    {
        Clipboard.SetText(text);
        effect?.SetActive(true);
    }

    private void HideEffects()
    {
        m_uuidClicksEffect?.SetActive(false);
        m_errorsClicksEffect?.SetActive(false);
        m_profileClicksEffect?.SetActive(false);
        m_configClicksEffect?.SetActive(false);
    }
}
