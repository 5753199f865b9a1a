/*
 * Makes the settings popup in code and wires its controls to a SettingsPopup component, which
 * holds the state and does the work. SettingsPopup.ShowAsync calls Register before it shows the
 * popup by Name, since the name has to be known by then. Register only hands Build over as the
 * factory; Build then assembles the frame, the rows and the copy notes, and returns the popup's
 * root object.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Popups;
using UIComponents;
using VLocalizationSystem;
using static Popups.StandardPopupTemplates;

namespace Game.App.Settings;

/// <summary>
/// The settings popup's template: the standard paper frame with three wooden buttons (quality,
/// feedback, ad settings), a line about the makers, and the hidden copy controls: the title unlocks
/// them and the line below the buttons counts the taps.
/// </summary>
public static class SettingsPopupTemplate
{
    public const string Name = "Popups/SettingsPopup";

    private static readonly Vector2 s_size = new(640, 680);

    /// <summary>
    /// Can be called before every showing: each registration is skipped when its name already
    /// exists.
    /// </summary>
    public static void Register()
    {
        if (!Templates.Exists(PopupCanvas)) StandardPopupTemplates.Register();
        if (!Templates.Exists(Name)) Templates.Register(Name, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var (popup, frame) = Frame<UnmanagedPopup>("SettingsPopup", parent, s_size);
        // The frame's stock button areas are hidden because the rows below take their place on the
        // plate.
        frame.visual.m_singleButtonArea!.SetActive(false);
        frame.visual.m_doubleButtonsArea!.SetActive(false);
        var settings = popup.GameObject.AddComponent<SettingsPopup>();

        var title = frame.visual.m_title!;
        title.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.SETTINGS_POPUP_TITLE);
        title.RaycastTarget = true;
        title.GameObject.AddComponent<Button>().OnClick.AddListener(settings.UnlockClicks);

        // No caption key here: SettingsPopup writes this label itself, at its start and after each
        // change of quality, so a localizing component would compete with it.
        var quality = Row("QualityButton", frame.plate, 0, WoodenButtonFillKey.Yellow, null);
        quality.Button.onClick.AddListener(settings.OnChangeQuality);
        settings.qualityButtonText = quality.Text;
        var feedback = Row("FeedbackButton", frame.plate, 1, WoodenButtonFillKey.Regular, LocalizationAlias.SETTINGS_POPUP_FEEDBACK_BUTTON);
        feedback.Button.onClick.AddListener(settings.OnFeedback);
        var ads = Row("AdSettingsButton", frame.plate, 2, WoodenButtonFillKey.Regular, LocalizationAlias.SETTINGS_POPUP_CHANGE_AD_SETTINGS_BUTTON);
        ads.Button.onClick.AddListener(() => _ = settings.OnAdSettings());

        var about = Label("Description", frame.plate, 28, TextAnchorUI.MiddleCenter, Ink);
        about.EnableWordWrapping = true;
        about.RaycastTarget = true;
        Place(about.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(-120, 90));
        about.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.SETTINGS_POPUP_DESCRIPTION);
        about.GameObject.AddComponent<Button>().OnClick.AddListener(settings.OnCopyClick);

        // The order must follow SetEffects: device id, errors, profile, configuration. All four
        // have the same type, so a swap compiles and shows the wrong note.
        settings.SetEffects(Effect("UuidCopied", frame.plate, "Device id copied"), Effect("ErrorsCopied", frame.plate, "Error report copied"),
            Effect("ProfileCopied", frame.plate, "Profile copied"), Effect("ConfigCopied", frame.plate, "Configuration copied"));
        return popup.GameObject;
    }

    private static (WoodenButton Button, TextLabel Text) Row(string name, Transform plate, int row, WoodenButtonFillKey fill, LocalizationKey? caption)
    {
        var button = WoodButton(name, plate, WoodenButtonSizeKey.Big, fill, extraCells: 2);
        var rt = button.Button.GameObject.RectTransform();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // Measured from the plate's top edge to the row's top edge, 130 apart: rows 0, 1 and 2 sit
        // at -140, -270 and -400.
        rt.AnchoredPosition = new Vector2(0, -140 - row * 130);
        if (caption is { } key) button.Text.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(key);
        return button;
    }

    // Diagnostics for the team in a development build, so their notes are not translated.
    private static GameObject Effect(string name, Transform plate, string text)
    {
        var label = Label(name, plate, 26, TextAnchorUI.MiddleCenter, Hex(0x4F9A34));
        label.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        label.Text = text;
        // All the notes share this one strip, from 22 to 62 above the bottom, just under the
        // description that starts at 62. They don't overlap because OnCopyClick hides them all
        // before it shows one, as long as the click counts differ.
        Place(label.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(-120, 40));
        label.GameObject.SetActive(false);
        return label.GameObject;
    }
}
