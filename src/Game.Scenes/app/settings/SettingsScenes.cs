using Engine.Scenes;
using Engine.UI;
using Game.Services;
using VModules.UserConsent;

namespace Game.App.Settings;

/// <summary>
/// The settings popup over a screen that reads the stored choices back: it opens by itself, and the
/// button on the screen opens it again once it is closed.
/// </summary>
public sealed class SettingsPopupScene : ServicesSample
{
    public const string SceneName = "SettingsPopup";

    private TextLabel m_choices = null!;

    public static void Define() => SceneManager.Define(SceneName, _ => Build<SettingsPopupScene>());

    protected override void Begin()
    {
        m_choices = ReopeningPanel("Your settings", "Choices", "OpenSettings", "Settings", Open);
    }

    private void Open() => _ = SettingsPopup.ShowAsync();

    protected override void Tick() =>
        m_choices.Text = "Graphics: <b>" + (m_managers.profile.settings.isLowQuality ? "Low" : "High") + "</b>\n" +
            "Personalised ads: <b>" + (UserConsent.allowPersonalizedAds ? "Yes" : "No") + "</b>";
}

/// <summary>
/// The rate-me popup as an island listed for it brings it: on this desktop its rate button opens the
/// configured feedback page through the link checker.
/// </summary>
public sealed class RateMePopupScene : ServicesSample
{
    public const string SceneName = "RateMePopup";

    private TextLabel m_state = null!;

    public static void Define() => SceneManager.Define(SceneName, _ => Build<RateMePopupScene>());

    protected override void Begin()
    {
        m_state = ReopeningPanel("Rating", "RatedState", "AskRating", "Ask again", Open);
    }

    private void Open() => _ = m_managers.rateMe.ForcedShowRateMePopup();

    protected override void Tick() =>
        m_state.Text = "Rated: <b>" + (m_managers.profile.settings.rateMeShown ? "Yes" : "Not yet") + "</b>\n" +
            "Islands that ask: <b>" + string.Join(", ", m_managers.configs.config.Settings.rateMePopupShowOnIslands) + "</b>";
}
