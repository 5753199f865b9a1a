using Timers;
using VLocalizationSystem;

namespace Boxes;

/// <summary>Which parts of the box popup show for a box's real state.</summary>
public readonly record struct BoxPopupFlags(bool speedup, bool openNow, bool unlock, bool anotherBoxWarning, bool countdown);

/// <summary>What the box popup shows and asks for, apart from how it is drawn.</summary>
public static class BoxPopupRules
{
    public const string OpenPlacement = "quick_fight_box_open";
    public const string SkipTimerPlacement = "quick_fight_box_skip_timer";

    /// <summary>The popup's parts; a box not yet launched while another runs can only be opened for its price.</summary>
    public static BoxPopupFlags Flags(State real, bool anotherBoxLaunched) => real switch
    {
        State.NotShown or State.NotLaunched when anotherBoxLaunched => new(false, true, false, true, false),
        State.NotShown or State.NotLaunched => new(false, false, true, false, false),
        State.Launched => new(true, true, false, false, true),
        State.Finished => new(false, true, false, false, false),
        _ => new(false, false, false, false, false),
    };

    /// <summary>True when one more video finishes the box: it then opens rather than shortens.</summary>
    public static bool VideoOpens(IBox box, float skipAdSeconds) => box.secondsUntilFinish <= skipAdSeconds;

    public static string Placement(bool videoOpens) => videoOpens ? OpenPlacement : SkipTimerPlacement;

    public static string VideoCaption(bool videoOpens, float skipAdSeconds) => videoOpens
        ? Localization.GetText(new LocalizationKey("BOX_POPUP_BUTTON_AD_OPEN"))
        : string.Format(Localization.GetText(new LocalizationKey("BOX_POPUP_BUTTON_AD_SPEEDUP")), TimeFormatter.ShortestFormat(skipAdSeconds).value);

    /// <summary>
    /// The video button: shown while wanted once a video was there at all, and active only while one
    /// is there now, so a button whose video ran out stays in place, greyed.
    /// </summary>
    public static (bool shown, bool active) VideoButton(bool wanted, bool available, bool wasAvailable) =>
        (wanted && (available || wasAvailable), wanted && available);

    public static string OpenNowCaption(Rewards.Price price) =>
        string.Format(Localization.GetText(new LocalizationKey("BOX_POPUP_BUTTON_OPEN_NOW")), price.isEmpty ? "" : price.humanReadable).Trim();

    public static string UnlockCaption(IBox box) =>
        string.Format(Localization.GetText(new LocalizationKey("BOX_POPUP_BUTTON_UNLOCK")), TimeFormatter.ShortestFormat(box.secondsDuration).value);
}
