using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Services;
using UIComponents;
using VModules.UserConsent;
using static Currencies.UI.EconomyWidgets;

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
        var plate = Panel("Your settings", -60, 330);
        m_choices = Lines(plate.Transform, 32, 90, 140);
        m_choices.GameObject.Name = "Choices";
        WoodenButton("OpenSettings", plate.Transform, "Settings", WoodenButtonFillKey.Yellow, WoodenButtonSizeKey.Big, 1,
            Open, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40));
        Open();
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
        var plate = Panel("Rating", -60, 330);
        m_state = Lines(plate.Transform, 32, 90, 140);
        m_state.GameObject.Name = "RatedState";
        WoodenButton("AskRating", plate.Transform, "Ask again", WoodenButtonFillKey.Yellow, WoodenButtonSizeKey.Big, 1,
            Open, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40));
        Open();
    }

    private void Open() => _ = m_managers.rateMe.ForcedShowRateMePopup();

    protected override void Tick() =>
        m_state.Text = "Rated: <b>" + (m_managers.profile.settings.rateMeShown ? "Yes" : "Not yet") + "</b>\n" +
            "Islands that ask: <b>" + string.Join(", ", m_managers.configs.config.Settings.rateMePopupShowOnIslands) + "</b>";
}
